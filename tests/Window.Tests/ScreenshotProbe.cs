using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Window.Tests;

/// <summary>
/// Reads a UI screenshot at points of UI space: the portrait view fitted into the window, 1792 units tall with
/// the origin at its centre and +Y up, as the UI root lays it out.
/// </summary>
sealed class ScreenshotProbe : IDisposable
{
    const float UnitsHigh = 1792f;
    readonly Raylib_cs.Image _image;
    readonly RenderViewport _viewport;

    /// <summary>Window pixels per UI unit.</summary>
    public float Scale { get; }
    public float UnitsWide { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    public ScreenshotProbe(string png, int windowWidth, int windowHeight)
    {
        _image = RL.LoadImage(png);
        _viewport = RenderViewport.Fit(windowWidth, windowHeight);
        Scale = _viewport.Height / UnitsHigh;
        UnitsWide = UnitsHigh * _viewport.Width / _viewport.Height;
    }

    /// <summary>A point of UI space in image pixels (origin top-left).</summary>
    public Vector2 Px(Vector2 ui) =>
        new(_viewport.X + (ui.X + UnitsWide / 2f) * Scale, _viewport.Y + (UnitsHigh / 2f - ui.Y) * Scale);

    public Raylib_cs.Color At(Vector2 ui)
    {
        var p = Px(ui);
        return RL.GetImageColor(_image, (int)p.X, (int)p.Y);
    }

    /// <summary>How many pixels inside a UI rectangle (left, bottom, right, top) pass <paramref name="test"/>.</summary>
    public int CountPixels(Vector4 uiRect, Func<Raylib_cs.Color, bool> test)
    {
        var a = Px(new Vector2(uiRect.X, uiRect.W));
        var b = Px(new Vector2(uiRect.Z, uiRect.Y));
        int n = 0;
        for (int y = Math.Max(0, (int)a.Y); y < Math.Min(_image.Height, (int)b.Y); y++)
            for (int x = Math.Max(0, (int)a.X); x < Math.Min(_image.Width, (int)b.X); x++)
                if (test(RL.GetImageColor(_image, x, y))) n++;
        return n;
    }

    /// <summary>Image pixels inside a UI rectangle.</summary>
    public int PixelArea(Vector4 uiRect) => CountPixels(uiRect, static _ => true);

    /// <summary>Distinct colours (5 bits a channel) inside a UI rectangle: a flat picture has few.</summary>
    public int CountDistinct(Vector4 uiRect)
    {
        var seen = new HashSet<int>();
        CountPixels(uiRect, c => seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3));
        return seen.Count;
    }

    /// <summary>Dark ink pixels (text) inside a UI rectangle.</summary>
    public int CountDark(Vector4 uiRect) => CountPixels(uiRect, static c => c.R < 90 && c.G < 90 && c.B < 110);

    public static void AssertNear(Color expected, Raylib_cs.Color actual, float tolerance, string what)
    {
        float d = MathF.Max(MathF.Abs(expected.R - actual.R / 255f),
            MathF.Max(MathF.Abs(expected.G - actual.G / 255f), MathF.Abs(expected.B - actual.B / 255f)));
        Assert.True(d <= tolerance, $"{what}: expected about #{expected.ToHex()[..6]}, got ({actual.R}, {actual.G}, {actual.B})");
    }

    public void Dispose() => RL.UnloadImage(_image);
}
