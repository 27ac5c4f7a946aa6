namespace Lanternfall.Engine;

/// <summary>
/// An RGBA image with 8 bits per channel, row 0 at the top, as rendered by <see cref="RenderTextures"/>.
/// </summary>
public sealed class RenderImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × height × 4 bytes: R, G, B, A per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>True when no renderer drew it (headless): it is only the camera's clear colour.</summary>
    public bool IsPlaceholder { get; init; }

    public RenderImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} × {height} must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public static RenderImage Filled(int width, int height, Color color, bool placeholder = false)
    {
        var image = new RenderImage(width, height) { IsPlaceholder = placeholder };
        byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B), a = Color.ToByte(color.A);
        var px = image.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return image;
    }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Writes the image as a PNG file (the folder is created).</summary>
    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var file = File.Create(full);
        PngWriter.Write(file, Width, Height, Pixels);
    }
}
