using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>A widget's local UI units to window pixels (y down): pixel = O + X·x + Y·y.</summary>
internal readonly struct UiAffine
{
    public readonly Vector2 O, X, Y;

    public UiAffine(Vector2 o, Vector2 x, Vector2 y) { O = o; X = x; Y = y; }

    /// <summary>From a widget-to-UI-space matrix and the viewport of the root.</summary>
    public static UiAffine Of(Matrix4x4 toUi, RenderViewport vp, float activeHeight)
    {
        float s = vp.Height / activeHeight;
        float cx = vp.X + vp.Width / 2f, cy = vp.Y + vp.Height / 2f;
        return new UiAffine(
            new Vector2(cx + toUi.M41 * s, cy - toUi.M42 * s),
            new Vector2(toUi.M11 * s, -toUi.M12 * s),
            new Vector2(toUi.M21 * s, -toUi.M22 * s));
    }

    public Vector2 Map(float x, float y) => O + X * x + Y * y;

    /// <summary>Screen pixels per local unit along each axis.</summary>
    public float ScaleX => X.Length();
    public float ScaleY => Y.Length();
}
