using System.Collections;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// Waiting routines started on a behaviour: they end silently when the behaviour's object is deactivated or
/// destroyed, and skip the callback when the behaviour is gone.
/// </summary>
public static class Delay
{
    public delegate void CallBack();

    /// <summary>Waits <paramref name="delayFrames"/> physics steps (or that many 1/60 s of real time when unscaled).</summary>
    public static Routine Frames(Behaviour behavior, int delayFrames, CallBack callBack = null, bool unscaledTime = false) =>
        behavior.StartRoutine(FramesRoutine(behavior, delayFrames, callBack, unscaledTime));

    /// <summary>Waits <paramref name="delaySecond"/> seconds of game time, or of real time when unscaled.</summary>
    public static Routine Second(Behaviour behavior, float delaySecond, CallBack callBack = null, bool unscaledTime = false) =>
        behavior.StartRoutine(SecondRoutine(behavior, delaySecond, callBack, unscaledTime));

    static IEnumerator FramesRoutine(Behaviour behavior, int delayFrames, CallBack callBack, bool unscaledTime)
    {
        if (unscaledTime)
        {
            yield return new WaitRealSeconds(delayFrames / 60f);
        }
        else
        {
            while (--delayFrames >= 0) yield return WaitPhysicsStep.Instance;
        }
        yield return Finish(behavior, callBack);
    }

    static IEnumerator SecondRoutine(Behaviour behavior, float delaySecond, CallBack callBack, bool unscaledTime)
    {
        yield return unscaledTime ? new WaitRealSeconds(delaySecond) : new WaitSeconds(delaySecond);
        yield return Finish(behavior, callBack);
    }

    static IEnumerator Finish(Behaviour behavior, CallBack callBack)
    {
        // Started on an inactive object: the wait ends only once the object is live (deactivating it later stops the
        // routine, as every routine stops).
        while (!Gone(behavior) && !behavior.SceneObject.ActiveInHierarchy) yield return null;
        if (!Gone(behavior)) callBack?.Invoke();
    }

    static bool Gone(Behaviour behavior) =>
        behavior.IsDestroyed || behavior.SceneObject == null || behavior.SceneObject.IsDestroyed;
}
