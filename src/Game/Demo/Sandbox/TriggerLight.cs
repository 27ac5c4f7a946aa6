using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>A trigger volume that glows while anything is inside it, fading between its two colours.</summary>
public sealed class TriggerLight : Behaviour
{
    public MeshRenderer target;
    public Color idleColor = Color.FromHex("#FFFFFF80");
    public Color litColor = Color.FromHex("#FFC93CD0");
    /// <summary>Seconds a full fade takes.</summary>
    public float fadeTime = 0.15f;

    int _inside;
    float _glow;

    public bool IsLit => _inside > 0;
    /// <summary>Times it went from empty to occupied.</summary>
    public int TimesLit { get; private set; }
    public int Inside => _inside;

    protected override void OnStart()
    {
        target ??= GetComponent<MeshRenderer>();
        if (target != null) target.Color = idleColor;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (_inside++ == 0) TimesLit++;
    }

    // A collider disabled or destroyed inside leaves without an exit, so the count stays high and the light stays lit;
    // the floor only keeps a stray exit without its enter from taking the count below zero.
    protected override void OnTriggerExited(Collider other) => _inside = Math.Max(0, _inside - 1);

    protected override void OnFrame()
    {
        if (target == null) return;
        float goal = IsLit ? 1f : 0f;
        if (_glow == goal) return;
        float step = fadeTime > 0f ? Time.DeltaTime / fadeTime : 1f;
        _glow = goal > _glow ? MathF.Min(goal, _glow + step) : MathF.Max(goal, _glow - step);
        target.Color = _glow >= 1f ? litColor : _glow <= 0f ? idleColor : Color.Lerp(idleColor, litColor, _glow);
        target.Material.Emission = 0.6f * _glow;
    }
}
