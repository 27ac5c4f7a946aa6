using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>One sprite of the atlas: its pixel rectangle and slice border (pixels, same on every side).</summary>
internal readonly record struct SpriteInfo(int X, int Y, int Width, int Height, int Border);

/// <summary>
/// The UI atlas: the painted sprites packed in shelves into one texture, looked up by name. An unknown name
/// draws as "white" and is reported once.
/// </summary>
internal sealed class SpriteAtlas
{
    const int AtlasWidth = 2048, AtlasHeight = 1024, Padding = 2;

    readonly Dictionary<string, SpriteInfo> _sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    public Texture2D Texture { get; private set; }
    public float Width => AtlasWidth;
    public float Height => AtlasHeight;
    public IReadOnlyDictionary<string, SpriteInfo> Sprites => _sprites;

    public unsafe void Load()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        int x = Padding, y = Padding, shelf = 0;
        foreach (var painted in SpriteAtlasBuilder.PaintAll())
        {
            int size = painted.Canvas.Size;
            if (x + size + Padding > AtlasWidth) { x = Padding; y += shelf + Padding * 2; shelf = 0; }
            if (y + size + Padding > AtlasHeight) throw new InvalidOperationException("UI atlas is full");
            Blit(painted.Canvas, pixels, x, y);
            _sprites[painted.Name] = new SpriteInfo(x, y, size, size, painted.Border);
            x += size + Padding * 2;
            shelf = Math.Max(shelf, size);
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = RL.LoadTextureFromImage(image);
        }
        var tex = Texture;
        RL.GenTextureMipmaps(ref tex);
        Texture = tex;
        RL.SetTextureFilter(Texture, TextureFilter.Trilinear);
    }

    /// <summary>Copies a canvas in, repeating its edge pixels into the padding so filtering does not bleed.</summary>
    static void Blit(SpriteCanvas canvas, byte[] pixels, int ox, int oy)
    {
        int n = canvas.Size;
        for (int y = -Padding; y < n + Padding; y++)
            for (int x = -Padding; x < n + Padding; x++)
            {
                int sx = Math.Clamp(x, 0, n - 1), sy = Math.Clamp(y, 0, n - 1);
                int s = (sy * n + sx) * 4;
                int d = ((oy + y) * AtlasWidth + ox + x) * 4;
                for (int c = 0; c < 4; c++) pixels[d + c] = (byte)MathF.Round(Math.Clamp(canvas.Pixels[s + c], 0f, 1f) * 255f);
            }
    }

    public SpriteInfo Get(string name)
    {
        if (name != null && _sprites.TryGetValue(name, out var info)) return info;
        if (_reported.Add(name ?? "")) EngineLog.Warning($"UI sprite \"{name}\" is not in the atlas; drawing it plain");
        return _sprites["white"];
    }

    public void Unload()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
        _sprites.Clear();
    }
}
