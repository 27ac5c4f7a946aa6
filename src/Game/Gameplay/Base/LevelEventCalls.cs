using System.Reflection;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Lets a level call methods of its components on a moment of its start: when the start controller is ready for
/// the first tap, or on that tap. Each call names a public method without parameters of the target (the first behaviour of its object)
/// (usually "Activate"); the methods are looked up once, when the level wakes, and a wrong name is reported then.
/// </summary>
public class LevelEventCalls : Behaviour
{
    public StartController Start;
    public LevelMoment On = LevelMoment.FirstTap;
    public List<MethodCall> Calls = new();

    Action _all;

    protected override void OnWake()
    {
        _all = null;
        foreach (var call in Calls)
        {
            var method = call.Target?.GetType().GetMethod(call.Method ?? "", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method == null || method.ReturnType != typeof(void))
            {
                A.Error($"{SceneObject.Name}: {call.Target?.GetType().Name ?? "no target"} has no public method \"{call.Method}\" without parameters; that call is left out.", "LevelEventCalls");
                continue;
            }
            _all += (Action)method.CreateDelegate(typeof(Action), call.Target);
        }
        if (Start == null || _all == null) return;
        if (On == LevelMoment.Ready) Start.EventReady += _all;
        else Start.EventFirstTap += _all;
    }

    protected override void OnDestroyed()
    {
        if (Start == null || _all == null) return;
        Start.EventReady -= _all;
        Start.EventFirstTap -= _all;
    }

    public class MethodCall
    {
        public Behaviour Target;
        public string Method = "Activate";
    }
}

public enum LevelMoment { Ready, FirstTap }
