using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Paints every UI sprite by code (no image files): panels, pills, a soft shadow, circles, a ring, a dot,
/// a coin, stars, a pointing hand, the restart, settings, close, check, sound and vibration icons, the reward
/// roller's dial and pointer, a play mark, the five rating smileys and a crosshair. Sprites are painted at two pixels per UI unit; their
/// slice borders are given in pixels.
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
        // Here it fills the end of the first shelf; the atlas has no room for another shelf of its height.
        yield return new("crosshair", Crosshair(), 0);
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
        yield return new("icon_sound", Shape(192, clearWhite, p => Sound(p, true)), 0);
        yield return new("icon_sound_off", Shape(192, clearWhite, p => Sound(p, false)), 0);
        yield return new("icon_vibro", Shape(192, clearWhite, p => Vibro(p, true)), 0);
        yield return new("icon_vibro_off", Shape(192, clearWhite, p => Vibro(p, false)), 0);
        yield return new("icon_play", Shape(192, clearWhite, p => SpriteCanvas.Convex(p,
            new[] { new Vector2(-40, -56), new Vector2(62, 0), new Vector2(-40, 56) }) - 10), 0);
        yield return new("roller_dial", RollerDial(), 0);
        yield return new("roller_pointer", RollerPointer(), 0);
        for (int rating = 1; rating <= 5; rating++) yield return new("smile_" + rating, Smile(rating), 0);
    }

    /// <summary>A thin ring, four ticks and a centre dot, white on a dark rim, so it reads over sky and ground alike.</summary>
    static SpriteCanvas Crosshair()
    {
        var c = new SpriteCanvas(96, new Color(Ink.R, Ink.G, Ink.B, 0));
        static float Mark(Vector2 p, float grow) => MathF.Min(MathF.Min(
            MathF.Abs(SpriteCanvas.Circle(p, 25)) - 2.5f - grow, SpriteCanvas.Circle(p, 3.5f + grow)),
            MathF.Min(MathF.Min(SpriteCanvas.Segment(p, new Vector2(0, 30), new Vector2(0, 42), 2.5f + grow),
                    SpriteCanvas.Segment(p, new Vector2(0, -30), new Vector2(0, -42), 2.5f + grow)),
                MathF.Min(SpriteCanvas.Segment(p, new Vector2(30, 0), new Vector2(42, 0), 2.5f + grow),
                    SpriteCanvas.Segment(p, new Vector2(-30, 0), new Vector2(-42, 0), 2.5f + grow))));
        c.Fill(p => Mark(p, 2.5f), new Color(Ink.R, Ink.G, Ink.B, 0.8f));
        c.Fill(p => Mark(p, 0), Color.White);
        return c;
    }

    // The dial's sectors, from its lower end (the right, where the pointer's angle is lowest) to its upper end:
    // the reward view's factors follow the same widths (16° each over -40°..40°).
    static readonly Color[] DialSectors =
        { Color.FromHex("#3A7BD5"), Color.FromHex("#2ECC71"), Color.FromHex("#FFB020"), Color.FromHex("#2ECC71"), Color.FromHex("#3A7BD5") };

    /// <summary>Pixels of the dial canvas between its centre and the arc's centre (the pointer's pivot), downwards.</summary>
    public const float DialPivotDrop = 180f;

    static SpriteCanvas RollerDial()
    {
        var c = new SpriteCanvas(448, new Color(Ink.R, Ink.G, Ink.B, 0));
        var pivot = new Vector2(0, -DialPivotDrop);
        const float outer = 336, inner = 206, half = 40;
        float Arc(Vector2 p, float r0, float r1, float from, float to)
        {
            var q = p - pivot;
            float ring = MathF.Abs(q.Length() - (r0 + r1) / 2f) - (r1 - r0) / 2f;
            float angle = MathF.Atan2(q.X, q.Y) * 180f / MathF.PI; // 0 up, clockwise positive
            float mid = (from + to) / 2f, span = (to - from) / 2f;
            float side = (MathF.Abs(angle - mid) - span) * q.Length() * MathF.PI / 180f;
            return MathF.Max(ring, side);
        }
        c.Fill(p => Arc(p, inner - 8, outer + 8, -half - 2, half + 2) - 6, Ink);
        for (int i = 0; i < DialSectors.Length; i++)
        {
            // Sector 0 sits at the lower end of the pointer's angle, which is the right of the dial.
            float to = half - i * 16f, from = to - 16f;
            int k = i;
            c.Fill(p => Arc(p, inner, outer, from + 0.6f, to - 0.6f), DialSectors[k]);
        }
        c.Fill(p => Arc(p, outer - 22, outer - 12, -half + 1, half - 1), new Color(1, 1, 1, 0.35f));
        return c;
    }

    static SpriteCanvas RollerPointer()
    {
        var c = new SpriteCanvas(192, new Color(Ink.R, Ink.G, Ink.B, 0));
        var hub = new Vector2(0, -72);
        var needle = new[] { new Vector2(-15, -72), new Vector2(15, -72), new Vector2(2, 90), new Vector2(-2, 90) };
        float Shape(Vector2 p) => MathF.Min(SpriteCanvas.Convex(p, needle) - 2, SpriteCanvas.Circle(p - hub, 24));
        c.Fill(p => Shape(p) - 6, Color.White);
        c.Fill(Shape, Ink);
        c.Fill(p => SpriteCanvas.Circle(p - hub, 9), Gold);
        return c;
    }

    static float Sound(Vector2 p, bool on)
    {
        var cone = new[] { new Vector2(-40, -22), new Vector2(2, -56), new Vector2(2, 56), new Vector2(-40, 22) };
        float d = MathF.Min(SpriteCanvas.RoundBox(p - new Vector2(-52, 0), new Vector2(16, 22), 4), SpriteCanvas.Convex(p, cone)) - 6;
        if (on)
        {
            d = MathF.Min(d, ArcRight(p - new Vector2(2, 0), 34, 8, 50));
            d = MathF.Min(d, ArcRight(p - new Vector2(2, 0), 62, 8, 50));
        }
        else
        {
            d = MathF.Min(d, SpriteCanvas.Segment(p, new Vector2(26, -26), new Vector2(70, 26), 9));
            d = MathF.Min(d, SpriteCanvas.Segment(p, new Vector2(26, 26), new Vector2(70, -26), 9));
        }
        return d;
    }

    static float Vibro(Vector2 p, bool on)
    {
        float phone = MathF.Abs(SpriteCanvas.RoundBox(p, new Vector2(30, 54), 12)) - 8;
        float d = MathF.Min(phone, SpriteCanvas.Segment(p, new Vector2(-8, -38), new Vector2(8, -38), 4));
        if (on)
            foreach (float side in new[] { -1f, 1f })
            {
                d = MathF.Min(d, SpriteCanvas.Segment(p, new Vector2(side * 52, -26), new Vector2(side * 52, 26), 7));
                d = MathF.Min(d, SpriteCanvas.Segment(p, new Vector2(side * 72, -14), new Vector2(side * 72, 14), 7));
            }
        else
            d = MathF.Min(d, SpriteCanvas.Segment(p, new Vector2(-66, -66), new Vector2(66, 66), 9));
        return d;
    }

    /// <summary>A stroke of a circle's right side, <paramref name="half"/> degrees up and down from the horizontal.</summary>
    static float ArcRight(Vector2 p, float r, float thick, float half)
    {
        float angle = MathF.Abs(MathF.Atan2(p.Y, p.X)) * 180f / MathF.PI;
        if (angle <= half) return MathF.Abs(p.Length() - r) - thick;
        float a = half * MathF.PI / 180f;
        var end = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * MathF.Sign(p.Y == 0 ? 1 : p.Y));
        return (p - end).Length() - thick;
    }

    /// <summary>A face from a frown (1) to a wide smile (5).</summary>
    static SpriteCanvas Smile(int rating)
    {
        var c = new SpriteCanvas(192, new Color(Gold.R, Gold.G, Gold.B, 0));
        c.Fill(p => SpriteCanvas.Circle(p, 92), Rim);
        c.Fill(p => SpriteCanvas.Circle(p, 82), Gold);
        c.Fill(p => MathF.Min(SpriteCanvas.Circle(p - new Vector2(-28, 20), 11), SpriteCanvas.Circle(p - new Vector2(28, 20), 11)), Ink);
        // The mouth's corners rise above its middle with the rating: y = -30 - b + 2b (x / 40)².
        float bend = (rating - 3) * 12f;
        Vector2 At(float x) => new(x, -30 - bend + 2f * bend * (x / 40f) * (x / 40f));
        float Mouth(Vector2 p)
        {
            float d = float.MaxValue;
            for (int i = 0; i < 8; i++) d = MathF.Min(d, SpriteCanvas.Segment(p, At(-40 + i * 10f), At(-30 + i * 10f), 6));
            return d;
        }
        c.Fill(Mouth, Ink);
        return c;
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
