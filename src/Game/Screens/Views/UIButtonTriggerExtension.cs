/*
 * Starts tweens on a button and returns the Tweener so callers can chain on it. Alpha goes through
 * the button's Widget property, which initializes the button first; position and scale go straight
 * to its Transform.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The view tween helpers for buttons: the button's alpha, local position and local scale.</summary>
public static class UIButtonTriggerExtension
{
    /// <summary>
    /// The button's object needs a UIWidget, or Widget is null. Setting IsLoading or IsDisabled
    /// writes alpha 1 or 0.5 directly, over whatever this tween has reached.
    /// </summary>
    public static Tweener DoAlpha(this UIButtonTrigger aTarget, float aAlpha, float aDuration) =>
        aTarget.Widget.TweenAlpha(aAlpha, aDuration);

    public static Tweener DoAlpha(this UIButtonTrigger aTarget, float aFromAlpha, float aToAlpha, float aDuration) =>
        aTarget.Widget.TweenAlpha(aToAlpha, aDuration).From(aFromAlpha);

    public static Tweener DoPosition(this UIButtonTrigger aTarget, Vector3 aPosition, float aDuration) =>
        aTarget.Transform.TweenLocalPosition(aPosition, aDuration);

    public static Tweener DoPosition(this UIButtonTrigger aTarget, Vector3 aFromPosition, Vector3 aToPosition, float aDuration) =>
        aTarget.Transform.TweenLocalPosition(aToPosition, aDuration).From(aFromPosition);

    /// <summary>
    /// The press animation writes the same local scale and kills only its own tween, so a press
    /// during this one has both driving the scale.
    /// </summary>
    public static Tweener DoScale(this UIButtonTrigger aTarget, Vector3 aScale, float aDuration) =>
        aTarget.Transform.TweenScale(aScale, aDuration);

    public static Tweener DoScale(this UIButtonTrigger aTarget, Vector3 aFromScale, Vector3 aToScale, float aDuration) =>
        aTarget.Transform.TweenScale(aToScale, aDuration).From(aFromScale);
}
