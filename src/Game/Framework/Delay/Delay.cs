using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// Waiting routines started on a behaviour: they end silently when the behaviour's object is deactivated or
/// destroyed, and skip the callback when the behaviour is gone. They are the engine's pooled delayed calls, so
/// gameplay can wait without allocating.
/// </summary>
public static class Delay
{
    public delegate void CallBack();

    static readonly Action<object> Run = static callBack => ((CallBack)callBack)?.Invoke();

    /// <summary>Waits <paramref name="delayFrames"/> physics steps (or that many 1/60 s of real time when unscaled).</summary>
    public static RoutineHandle Frames(Behaviour behavior, int delayFrames, CallBack callBack = null, bool unscaledTime = false) =>
        unscaledTime
            ? behavior.CallAfterSeconds(delayFrames / 60f, true, Run, callBack)
            : behavior.CallAfterPhysicsSteps(delayFrames, Run, callBack);

    /// <summary>Waits <paramref name="delaySecond"/> seconds of game time, or of real time when unscaled.</summary>
    public static RoutineHandle Second(Behaviour behavior, float delaySecond, CallBack callBack = null, bool unscaledTime = false) =>
        behavior.CallAfterSeconds(delaySecond, unscaledTime, Run, callBack);
}
