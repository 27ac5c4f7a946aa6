/*
 * Forwards to the engine's tweens and returns the Tweener for chaining. Alpha belongs to the
 * widget itself, while position and scale belong to its Transform and so are relative to the
 * parent.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Alpha, position and scale tweens of a widget on game time; the from-forms set the start value at once.</summary>
public static class UIWidgetExtension
{
    public static Tweener DoAlpha(this UIWidget aTarget, float aAlpha, float aDuration) => aTarget.TweenAlpha(aAlpha, aDuration);

    /// <summary>
    /// The start comes before the end in the arguments: (0, 1, 0.3) runs from transparent to opaque
    /// in 0.3 seconds.
    /// </summary>
    public static Tweener DoAlpha(this UIWidget aTarget, float aFromAlpha, float aToAlpha, float aDuration) =>
        aTarget.TweenAlpha(aToAlpha, aDuration).From(aFromAlpha);

    public static Tweener DoPosition(this UIWidget aTarget, Vector3 aPosition, float aDuration) =>
        aTarget.Transform.TweenLocalPosition(aPosition, aDuration);

    /// <summary>
    /// Both points are in the parent's local space; a screen or world point has to be converted
    /// first.
    /// </summary>
    public static Tweener DoPosition(this UIWidget aTarget, Vector3 aFromPosition, Vector3 aToPosition, float aDuration) =>
        aTarget.Transform.TweenLocalPosition(aToPosition, aDuration).From(aFromPosition);

    public static Tweener DoScale(this UIWidget aTarget, Vector3 aScale, float aDuration) =>
        aTarget.Transform.TweenScale(aScale, aDuration);

    public static Tweener DoScale(this UIWidget aTarget, Vector3 aFromScale, Vector3 aToScale, float aDuration) =>
        aTarget.Transform.TweenScale(aToScale, aDuration).From(aFromScale);
}
