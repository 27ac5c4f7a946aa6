/*
 * Builds a lantern icon from signed-distance shapes and gives it to the open window. Paint layers
 * the shapes on a transparent square canvas, so their order matters: a later fill covers what lies
 * beneath. Apply paints at 64 pixels, converts the channels to bytes and passes them to raylib.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>The window's icon, painted by code like the UI sprites: a glowing lantern on the game's dark ink.</summary>
internal static class WindowIcon
{
    static readonly Color Ink = Color.FromHex("#1F2437");
    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color Rim = Color.FromHex("#F29E1F");
    static readonly Color Flame = Color.FromHex("#FFF4D6");

    public static SpriteCanvas Paint(int size)
    {
        // Shapes are laid out on a 64-unit grid around the centre, then scaled: at size 32, s is
        // 0.5 and the 13-unit corner radius becomes 6.5 pixels.
        float s = size / 64f;
        Vector2 At(float x, float y) => new(x * s, y * s);
        var c = new SpriteCanvas(size, new Color(0, 0, 0, 0));
        c.Fill(p => SpriteCanvas.RoundBox(p, At(31, 31), 13 * s), Ink);
        c.Soft(p => SpriteCanvas.Circle(p - At(0, -3), 15 * s), Gold.WithAlpha(0.5f), 12 * s);
        // The absolute distance turns the disc into a ring, 1.6 units either side of radius 5.5,
        // so from 3.9 to 7.1.
        c.Fill(p => MathF.Abs(SpriteCanvas.Circle(p - At(0, 20), 5.5f * s)) - 1.6f * s, Rim);
        c.Fill(p => SpriteCanvas.RoundBox(p - At(0, 12), At(11, 3), 2 * s), Rim);
        c.Fill(p => SpriteCanvas.RoundBox(p - At(0, -3), At(9.5f, 13), 4 * s), Rim);
        c.Fill(p => SpriteCanvas.RoundBox(p - At(0, -3), At(7, 10.5f), 3 * s), Gold);
        // The smaller of two distances joins circle and triangle into one shape.
        c.Fill(p => MathF.Min(SpriteCanvas.Circle(p - At(0, -6), 3.5f * s),
            SpriteCanvas.Convex(p, new[] { At(-3.3f, -5), At(3.3f, -5), At(0, 4) })), Flame);
        c.Fill(p => SpriteCanvas.RoundBox(p - At(0, -18), At(12, 2.5f), 1.5f * s), Rim);
        return c;
    }

    /// <summary>Sets the icon of the open window (the window system copies the pixels).</summary>
    public static unsafe void Apply()
    {
        var canvas = Paint(64);
        var bytes = new byte[canvas.Pixels.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = Color.ToByte(canvas.Pixels[i]);
        fixed (byte* data = bytes)
            RL.SetWindowIcon(new Image { Data = data, Width = canvas.Size, Height = canvas.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
