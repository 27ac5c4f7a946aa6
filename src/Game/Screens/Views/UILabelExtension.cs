using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Alpha, position and scale tweens of a label on game time; the from-forms set the start value at once.</summary>
public static class UILabelExtension
{
    public static Tweener DoAlpha(this UILabel aTarget, float aAlpha, float aDuration) => aTarget.TweenAlpha(aAlpha, aDuration);

    public static Tweener DoAlpha(this UILabel aTarget, float aFromAlpha, float aToAlpha, float aDuration) =>
        aTarget.TweenAlpha(aToAlpha, aDuration).From(aFromAlpha);

    public static Tweener DoPosition(this UILabel aTarget, Vector3 aPosition, float aDuration) =>
        aTarget.Transform.TweenLocalPosition(aPosition, aDuration);

    public static Tweener DoPosition(this UILabel aTarget, Vector3 aFromPosition, Vector3 aToPosition, float aDuration) =>
        aTarget.Transform.TweenLocalPosition(aToPosition, aDuration).From(aFromPosition);

    // Takes a sprite, as the label helpers always have; not an extension, so it cannot clash with the sprite's own.
    public static Tweener DoScale(UISprite aTarget, Vector3 aScale, float aDuration) =>
        aTarget.Transform.TweenScale(aScale, aDuration);

    public static Tweener DoScale(this UILabel aTarget, Vector3 aFromScale, Vector3 aToScale, float aDuration) =>
        aTarget.Transform.TweenScale(aToScale, aDuration).From(aFromScale);
}
