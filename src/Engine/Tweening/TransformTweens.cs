/*
 * Builds tweeners that move, scale or turn a transform, by giving Tween.Make the property to
 * drive, the transform as target and a length in seconds. Nothing is written to the transform
 * here: the current world's TweenSystem steps the returned tweener, so delay, ease and loops can
 * still be chained onto it.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Tweens of transform properties; the transform is the tween's target (for <see cref="Tween.Kill(object, bool)"/>).</summary>
public static class TransformTweens
{
    public static Tweener TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tween.Make(TweenProperty.Position, t, new Vector4(to, 0), duration);

    public static Tweener TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tween.Make(TweenProperty.LocalPosition, t, new Vector4(to, 0), duration);

    public static Tweener TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.Make(TweenProperty.LocalScale, t, new Vector4(to, 0), duration);

    public static Tweener TweenScale(this Transform t, float to, float duration) => TweenScale(t, new Vector3(to), duration);

    public static Tweener TweenRotation(this Transform t, Quaternion to, float duration)
    {
        // The end goes in separately because Make's longer overload only carries a Vector4, while
        // rotation tweens interpolate towards EndRotation.
        var tw = Tween.Make(TweenProperty.Rotation, t, duration);
        tw.EndRotation = to;
        return tw;
    }

    public static Tweener TweenLocalRotation(this Transform t, Quaternion to, float duration)
    {
        var tw = Tween.Make(TweenProperty.LocalRotation, t, duration);
        tw.EndRotation = to;
        return tw;
    }

    /// <summary>Kills the tweens of this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}
