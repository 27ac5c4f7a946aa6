using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>A behaviour that records its callbacks into a shared log.</summary>
public class Probe : Behaviour
{
    public List<string> Log = new();
    public string Label = "p";
    public Action OnFrameAction;

    void Add(string what) => Log.Add($"{Label}.{what}");
    protected internal override void OnWake() => Add("wake");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
    protected internal override void OnFrame() { Add("frame"); OnFrameAction?.Invoke(); }
    protected internal override void OnPhysicsStep() => Add("step");
    protected internal override void OnLateFrame() => Add("late");
}

/// <summary>Overrides nothing, so it must cost nothing per frame.</summary>
public class Quiet : Behaviour { }
