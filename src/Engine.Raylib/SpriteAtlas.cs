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

    sealed record PaintedAtlas(byte[] Pixels, int MipLevels, Dictionary<string, SpriteInfo> Sprites);

    static Task<PaintedAtlas> _prepainted;

    /// <summary>Starts painting the sprites on the thread pool, so the work overlaps window creation and loading.</summary>
    public static void Prepaint() => _prepainted ??= Task.Run(Paint);

    static PaintedAtlas Paint()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        var sprites = new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);
        int x = Padding, y = Padding, shelf = 0;
        foreach (var painted in SpriteAtlasBuilder.PaintAll())
        {
            int size = painted.Canvas.Size;
            if (x + size + Padding > AtlasWidth) { x = Padding; y += shelf + Padding * 2; shelf = 0; }
            if (y + size + Padding > AtlasHeight) throw new InvalidOperationException("UI atlas is full");
            Blit(painted.Canvas, pixels, x, y);
            sprites[painted.Name] = new SpriteInfo(x, y, size, size, painted.Border);
            x += size + Padding * 2;
            shelf = Math.Max(shelf, size);
        }
        var (chain, levels) = WithMipmaps(pixels, AtlasWidth, AtlasHeight);
        return new PaintedAtlas(chain, levels, sprites);
    }

    /// <summary>
    /// Appends box-filtered mip levels (raylib's layout: level after level). Done here on the CPU because
    /// generating mipmaps on a software GL driver takes longer than painting the whole atlas.
    /// </summary>
    static (byte[] Chain, int Levels) WithMipmaps(byte[] level0, int width, int height)
    {
        var sizes = new List<(int W, int H)> { (width, height) };
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            sizes.Add((w, h));
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(level0, 0, chain, 0, level0.Length);
        int src = 0, dst = level0.Length;
        for (int l = 1; l < sizes.Count; l++)
        {
            var (pw, ph) = sizes[l - 1];
            var (w, h) = sizes[l];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(x * 2, pw - 1), x1 = Math.Min(x * 2 + 1, pw - 1);
                    int y0 = Math.Min(y * 2, ph - 1), y1 = Math.Min(y * 2 + 1, ph - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[src + (y0 * pw + x0) * 4 + c] + chain[src + (y0 * pw + x1) * 4 + c]
                                + chain[src + (y1 * pw + x0) * 4 + c] + chain[src + (y1 * pw + x1) * 4 + c];
                        chain[dst + (y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            src = dst;
            dst += w * h * 4;
        }
        return (chain, sizes.Count);
    }

    /// <summary>Uploads the painted atlas (painting it now unless <see cref="Prepaint"/> ran); needs the GL context.</summary>
    public unsafe void Load()
    {
        var painted = (_prepainted ?? Task.Run(Paint)).GetAwaiter().GetResult();
        _prepainted = null;
        var pixels = painted.Pixels;
        foreach (var (name, info) in painted.Sprites) _sprites[name] = info;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = painted.MipLevels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = RL.LoadTextureFromImage(image);
        }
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
                for (int c = 0; c < 4; c++) pixels[d + c] = Color.ToByte(canvas.Pixels[s + c]);
            }
    }

    /// <summary>The sprite of that name; a name not in the atlas is drawn plain, with one warning naming who asked for it.</summary>
    public SpriteInfo Get(string name, SceneObject askedBy = null)
    {
        if (name != null && _sprites.TryGetValue(name, out var info)) return info;
        if (_reported.Add(name ?? ""))
        {
            string who = askedBy == null ? "" : $" (\"spriteName\" of object \"{askedBy.HierarchyPath}\", {(askedBy.SourceFile == null ? "made in code" : "written in " + askedBy.SourceFile)})";
            EngineLog.Warning($"UI sprite \"{name}\" is not in the atlas{who}; drawing it plain");
        }
        return _sprites["white"];
    }

    public void Unload()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
        _sprites.Clear();
    }
}
