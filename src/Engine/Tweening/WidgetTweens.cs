/*
 * Builds tweeners for the look and size of widgets, sprites and panels. Widget and sprite ends are
 * packed into a Vector4 in the layout Tweener.Write unpacks, with unused components zero. Panel
 * alpha has no TweenProperty of its own, so it runs through a getter and setter, and SetTarget is
 * what lets Tween.Kill find it by panel.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Tweens of widget properties; the widget is the tween's target.</summary>
public static class WidgetTweens
{
    public static Tweener TweenAlpha(this UIWidget w, float to, float duration) =>
        Tween.Make(TweenProperty.WidgetAlpha, w, new Vector4(to, 0, 0, 0), duration);

    public static Tweener TweenColor(this UIWidget w, Color to, float duration) =>
        Tween.Make(TweenProperty.WidgetColor, w, to.ToVector4(), duration);

    public static Tweener TweenWidth(this UIWidget w, float to, float duration) =>
        Tween.Make(TweenProperty.WidgetWidth, w, new Vector4(to, 0, 0, 0), duration);

    public static Tweener TweenHeight(this UIWidget w, float to, float duration) =>
        Tween.Make(TweenProperty.WidgetHeight, w, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// Width goes in X and height in Y, so one tween drives both in step.
    /// </summary>
    public static Tweener TweenSize(this UIWidget w, Vector2 to, float duration) =>
        Tween.Make(TweenProperty.WidgetSize, w, new Vector4(to, 0, 0), duration);

    public static Tweener TweenFillAmount(this UISprite s, float to, float duration) =>
        Tween.Make(TweenProperty.SpriteFill, s, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Tweens a panel's alpha (a getter/setter tween with the panel as target).</summary>
    public static Tweener TweenAlpha(this UIPanel p, float to, float duration) =>
        Tween.To(() => p.Alpha, v => p.Alpha = v, to, duration).SetTarget(p);

    /// <summary>
    /// Returns the number killed; tweens owned by a sequence are skipped.
    /// </summary>
    public static int KillTweens(this UIWidget w, bool complete = false) => Tween.Kill(w, complete);
}
