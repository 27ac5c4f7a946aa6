namespace Lanternfall.Engine;

/// <summary>The fluent settings of every tween; each returns the tween itself so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.EaseType = ease; t.CustomEase = null; return t; }
    /// <summary>A custom curve from progress [0, 1] to eased progress (an animation curve, say).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.CustomEase = curve; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.DelaySeconds = Math.Max(0f, seconds); return t; }
    /// <summary>Loops <paramref name="count"/> times in all (-1 forever).</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.LoopCount = count == 0 ? 1 : count;
        t.Loop = type;
        return t;
    }
    /// <summary>Runs on real (unscaled) time, so it plays on while the game is paused.</summary>
    public static T SetRealTime<T>(this T t, bool realTime = true) where T : Tween { t.UsesRealTime = realTime; return t; }
    public static T SetId<T>(this T t, object id) where T : Tween { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.Target = target; return t; }
    /// <summary>
    /// Lets the tween go back to the pool once it ends. Only for tweens whose reference nobody keeps: a kept
    /// reference to a recycled tween would control someone else's animation.
    /// </summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween { t.Recyclable = recyclable; return t; }
    /// <summary>
    /// Lets the tween go back to the pool once it ends and returns the handle to keep in its place: the handle
    /// controls this use of the tween only, never the animation it serves next.
    /// </summary>
    public static TweenHandle Recycled(this Tween t)
    {
        t.Recyclable = true;
        return new TweenHandle(t);
    }
    /// <summary>Runs once when the tween reaches its end (not when killed without completing). Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.CompleteCallback = callback; return t; }
    /// <summary>Runs after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.UpdateCallback = callback; return t; }
    /// <summary>Runs once when the delay has passed and the tween begins to move.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.StartCallback = callback; return t; }
}
