using System.Numerics;

namespace Lanternfall.Engine;

public abstract partial class Tween
{
    static TweenSystem Tweens => TweenSystem.Of(World.Current);

    /// <summary>Tweens a float from its current value (read when the delay ends) to <paramref name="to"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = Make(TweenProperty.Float, null, duration);
        t.GetFloat = getter; t.SetFloat = setter; t.EndValue = new Vector4(to, 0, 0, 0);
        return t;
    }

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = Make(TweenProperty.Vector2, null, duration);
        t.GetVector2 = getter; t.SetVector2 = setter; t.EndValue = new Vector4(to, 0, 0);
        return t;
    }

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = Make(TweenProperty.Vector3, null, duration);
        t.GetVector3 = getter; t.SetVector3 = setter; t.EndValue = new Vector4(to, 0);
        return t;
    }

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var t = Make(TweenProperty.Color, null, duration);
        t.GetColor = getter; t.SetColor = setter; t.EndValue = to.ToVector4();
        return t;
    }

    /// <summary>An empty sequence; fill it with Append/Join/Insert.</summary>
    public static Sequence Sequence() => Tweens.NewSequence();

    /// <summary>A tween that only waits, then runs <paramref name="callback"/> (a delayed call on the tween clock).</summary>
    public static Sequence DelayedCall(float seconds, Action callback) => Tweens.NewSequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Tweens.Kill(targetOrId, complete);
    public static void KillAll(bool complete = false) => Tweens.KillAll(complete);
    public static bool IsTweening(object targetOrId) => Tweens.IsTweening(targetOrId);

    internal static Tweener Make(TweenProperty property, object target, float duration)
    {
        var t = Tweens.NewTweener();
        t.Property = property;
        t.Target = target;
        t.DurationSeconds = Math.Max(0f, duration);
        return t;
    }

    internal static Tweener Make(TweenProperty property, object target, Vector4 to, float duration)
    {
        var t = Make(property, target, duration);
        t.EndValue = to;
        return t;
    }
}
