using System.Numerics;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// A square RGBA canvas painted by signed-distance shapes with analytic anti-aliasing (straight alpha).
/// Coordinates are pixels from the centre with +Y up; a shape gives the distance to its edge (negative inside).
/// </summary>
internal sealed class SpriteCanvas
{
    public readonly int Size;
    public readonly float[] Pixels; // r, g, b, a per pixel, rows top to bottom

    public SpriteCanvas(int size, Color background)
    {
        Size = size;
        Pixels = new float[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            Pixels[i * 4] = background.R; Pixels[i * 4 + 1] = background.G;
            Pixels[i * 4 + 2] = background.B; Pixels[i * 4 + 3] = background.A;
        }
    }

    /// <summary>Paints <paramref name="color"/> over the canvas where the shape covers it.</summary>
    public void Fill(Func<Vector2, float> shape, Color color) => Paint(shape, color, d => Math.Clamp(0.5f - d, 0f, 1f));

    /// <summary>Paints with a soft edge: full inside, fading to nothing over <paramref name="blur"/> pixels outside.</summary>
    public void Soft(Func<Vector2, float> shape, Color color, float blur) =>
        Paint(shape, color, d => 1f - SmoothStep(-blur * 0.35f, blur, d));

    // Rows of a large canvas are painted in parallel: the atlas is painted while the window opens, and on one core
    // it took longer than the window (every pixel depends only on its own position, so the result is the same).
    const int ParallelFrom = 96;

    void Paint(Func<Vector2, float> shape, Color color, Func<float, float> coverage)
    {
        if (Size >= ParallelFrom) Parallel.For(0, Size, y => PaintRow(y, shape, color, coverage));
        else for (int y = 0; y < Size; y++) PaintRow(y, shape, color, coverage);
    }

    void PaintRow(int y, Func<Vector2, float> shape, Color color, Func<float, float> coverage)
    {
        float half = Size / 2f;
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2(x + 0.5f - half, half - (y + 0.5f));
            float a = coverage(shape(p)) * color.A;
            if (a <= 0f) continue;
            int i = (y * Size + x) * 4;
            float da = Pixels[i + 3];
            float oa = a + da * (1f - a);
            for (int c = 0; c < 3; c++)
            {
                float src = c == 0 ? color.R : c == 1 ? color.G : color.B;
                Pixels[i + c] = oa <= 0f ? src : (src * a + Pixels[i + c] * da * (1f - a)) / oa;
            }
            Pixels[i + 3] = oa;
        }
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---- shapes -------------------------------------------------------------------------

    public static float Circle(Vector2 p, float r) => p.Length() - r;

    public static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A five-pointed star of outer radius <paramref name="r"/>; <paramref name="inner"/> shapes the inner corners.</summary>
    public static float Star5(Vector2 p, float r, float inner)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A convex polygon given counter-clockwise (approximate distance, exact on the edges).</summary>
    public static float Convex(Vector2 p, Vector2[] points)
    {
        float d = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i]; var b = points[(i + 1) % points.Length];
            var e = Vector2.Normalize(b - a);
            var n = new Vector2(e.Y, -e.X);
            d = MathF.Max(d, Vector2.Dot(p - a, n));
        }
        return d;
    }
}
