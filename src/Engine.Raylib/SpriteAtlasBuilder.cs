using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Paints every UI sprite by code (no image files): panels, pills, a soft shadow, circles, a ring, a dot,
/// a coin, stars, a pointing hand and the restart, settings, close and check icons. Sprites are painted at two
/// pixels per UI unit; their slice borders are given in pixels.
/// </summary>
internal static class SpriteAtlasBuilder
{
    public const float PixelsPerUnit = 2f;
    /// <summary>Units the shadow reaches past the widget it sits under.</summary>
    public const float ShadowBlur = 24f;

    static readonly Color Ink = Color.FromHex("#1F2437");
    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color Rim = Color.FromHex("#F29E1F");

    public readonly record struct Painted(string Name, SpriteCanvas Canvas, int Border);

    public static IEnumerable<Painted> PaintAll()
    {
        var clearWhite = new Color(1, 1, 1, 0);

        var white = new SpriteCanvas(8, Color.White);
        yield return new("white", white, 2);

        yield return new("panel", Shape(192, clearWhite, p => SpriteCanvas.RoundBox(p, new Vector2(94), 64)), 72);
        yield return new("panel_small", Shape(96, clearWhite, p => SpriteCanvas.RoundBox(p, new Vector2(46), 32)), 36);
        yield return new("pill", Shape(256, clearWhite, p => SpriteCanvas.Circle(p, 126)), 128);

        var shadow = new SpriteCanvas(256, new Color(0, 0, 0, 0));
        float blur = ShadowBlur * PixelsPerUnit;
        shadow.Soft(p => SpriteCanvas.RoundBox(p, new Vector2(128 - blur), 64), new Color(0, 0, 0, 0.4f), blur);
        yield return new("shadow", shadow, (int)(blur + 64));

        yield return new("circle", Shape(256, clearWhite, p => SpriteCanvas.Circle(p, 126)), 0);
        yield return new("ring", Shape(256, clearWhite, p => MathF.Abs(SpriteCanvas.Circle(p, 112)) - 12), 0);
        yield return new("dot", Shape(64, clearWhite, p => SpriteCanvas.Circle(p, 28)), 0);
        yield return new("coin", Coin(), 0);
        yield return new("star", Shape(256, clearWhite, p => SpriteCanvas.Star5(p, 116, 0.48f) - 8), 0);
        yield return new("star_outline", Shape(256, clearWhite, p => MathF.Abs(SpriteCanvas.Star5(p, 108, 0.48f) - 4) - 8), 0);
        yield return new("hand", Hand(), 0);
        yield return new("icon_restart", Restart(), 0);
        yield return new("icon_settings", Shape(192, clearWhite, Gear), 0);
        yield return new("icon_close", Shape(192, clearWhite, p => MathF.Min(
            SpriteCanvas.Segment(p, new Vector2(-50, -50), new Vector2(50, 50), 14),
            SpriteCanvas.Segment(p, new Vector2(-50, 50), new Vector2(50, -50), 14))), 0);
        yield return new("icon_check", Shape(192, clearWhite, p => MathF.Min(
            SpriteCanvas.Segment(p, new Vector2(-56, 0), new Vector2(-18, -40), 14),
            SpriteCanvas.Segment(p, new Vector2(-18, -40), new Vector2(60, 46), 14))), 0);
    }

    static SpriteCanvas Shape(int size, Color background, Func<Vector2, float> shape)
    {
        var c = new SpriteCanvas(size, background);
        c.Fill(shape, Color.White);
        return c;
    }

    static SpriteCanvas Coin()
    {
        var c = new SpriteCanvas(256, new Color(Gold.R, Gold.G, Gold.B, 0));
        c.Fill(p => SpriteCanvas.Circle(p, 124), Rim);
        c.Fill(p => SpriteCanvas.Circle(p, 100), Gold);
        c.Fill(p => MathF.Abs(SpriteCanvas.Circle(p, 82)) - 4, Color.FromHex("#F5B52E"));
        c.Fill(p => MathF.Max(MathF.Abs(SpriteCanvas.Circle(p, 90)) - 5, -(p.X + p.Y) / 1.4142f + 30), new Color(1, 1, 1, 0.55f));
        c.Fill(p => SpriteCanvas.Star5(p - new Vector2(0, -4), 50, 0.5f) - 4, Rim);
        return c;
    }

    static float HandShape(Vector2 p)
    {
        float d = SpriteCanvas.Segment(p, new Vector2(-22, 0), new Vector2(-22, 92), 21);             // index finger
        d = MathF.Min(d, SpriteCanvas.RoundBox(p - new Vector2(8, -42), new Vector2(52, 46), 26));     // palm
        d = MathF.Min(d, SpriteCanvas.Circle(p - new Vector2(12, -2), 19));                            // knuckles
        d = MathF.Min(d, SpriteCanvas.Circle(p - new Vector2(38, -6), 18));
        d = MathF.Min(d, SpriteCanvas.Circle(p - new Vector2(60, -16), 16));
        d = MathF.Min(d, SpriteCanvas.Segment(p, new Vector2(-62, -16), new Vector2(-36, -52), 17));  // thumb
        d = MathF.Min(d, SpriteCanvas.RoundBox(p - new Vector2(8, -104), new Vector2(42, 18), 8));     // cuff
        return d;
    }

    static SpriteCanvas Hand()
    {
        var c = new SpriteCanvas(256, new Color(Ink.R, Ink.G, Ink.B, 0));
        c.Fill(p => HandShape(p) - 7, Ink);
        c.Fill(HandShape, Color.White);
        c.Fill(p => SpriteCanvas.Segment(p, new Vector2(-32, -86), new Vector2(48, -86), 3), Ink); // cuff seam
        return c;
    }

    static SpriteCanvas Restart()
    {
        var c = new SpriteCanvas(192, new Color(1, 1, 1, 0));
        const float r = 54, thick = 17, gap = 55;
        // An arc from the top clockwise round to 55° short of it, with an arrowhead at the top pointing on.
        float gapRad = gap * MathF.PI / 180f;
        var capEnd = new Vector2(MathF.Sin(gapRad) * r, MathF.Cos(gapRad) * r);
        c.Fill(p =>
        {
            float angle = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI; // 0 at the top, clockwise positive
            if (angle >= 0 && angle < gap) return (p - capEnd).Length() - thick / 2;
            return MathF.Abs(p.Length() - r) - thick / 2;
        }, Color.White);
        var head = new[] { new Vector2(-4, r + 30), new Vector2(-4, r - 30), new Vector2(36, r) };
        if (Cross(head[1] - head[0], head[2] - head[0]) < 0) Array.Reverse(head);
        c.Fill(p => SpriteCanvas.Convex(p, head) - 3, Color.White);
        return c;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float Gear(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float teeth = Math.Clamp(MathF.Cos(angle * 8f) * 2.2f, -1f, 1f);
        float outer = p.Length() - (66f + 12f * teeth) * 0.92f;
        return MathF.Max(outer, -SpriteCanvas.Circle(p, 24));
    }
}
