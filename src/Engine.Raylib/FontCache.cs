using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>A font loaded at one pixel size, with advances looked up without asking the library.</summary>
internal sealed class FontEntry
{
    public Font Font;
    public int PixelSize;
    public bool Bold;
    public long LastUsed;
    /// <summary>Advance in font pixels by codepoint for the common range; others ask the font.</summary>
    public float[] Advances;
    public bool Owned;

    public unsafe float Advance(int codepoint)
    {
        if ((uint)codepoint < (uint)Advances.Length) return Advances[codepoint];
        return GlyphAdvance(Font, codepoint);
    }

    public static unsafe float GlyphAdvance(Font font, int codepoint)
    {
        int i = RL.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
    }
}

/// <summary>
/// The UI font at the pixel sizes the screen needs, so text is drawn one texel per pixel and stays crisp at any
/// window size: DejaVu Sans (regular and bold) from the system's font folders, else the library's built-in font.
/// Sizes not used for a while are unloaded when too many are held.
/// </summary>
internal sealed class FontCache
{
    const int MaxEntries = 24;
    static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype", "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
    };

    readonly List<FontEntry> _entries = new();
    readonly int[] _codepoints = BuildCodepoints();
    long _clock;
    // The font files, read once: each new pixel size rasterises from memory instead of reading the disk.
    byte[] _regularData, _boldData;
    public string RegularPath { get; private set; }
    public string BoldPath { get; private set; }

    public void Load()
    {
        RegularPath = FindFont("DejaVuSans.ttf");
        BoldPath = FindFont("DejaVuSans-Bold.ttf") ?? RegularPath;
        _regularData = Read(RegularPath);
        _boldData = BoldPath == RegularPath ? _regularData : Read(BoldPath);
        if (RegularPath == null) EngineLog.Warning("No DejaVu Sans font found; UI text uses the built-in bitmap font");
    }

    static string FindFont(string file)
    {
        foreach (var folder in Folders)
        {
            if (!Directory.Exists(folder)) continue;
            var direct = Path.Combine(folder, file);
            if (File.Exists(direct)) return direct;
            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, file, SearchOption.AllDirectories)) return path;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    static byte[] Read(string path)
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not read the font {path}: {e.Message}");
            return null;
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "–—‘’“”•…€™►★☆✓×÷←→↑↓") list.Add(c);
        return list.ToArray();
    }

    /// <summary>The font at <paramref name="pixelSize"/> (clamped to 6..300), loading it on first use.</summary>
    public unsafe FontEntry Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 300);
        _clock++;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.PixelSize == pixelSize && e.Bold == bold) { e.LastUsed = _clock; return e; }
        }
        if (_entries.Count >= MaxEntries) Evict();

        var entry = new FontEntry { PixelSize = pixelSize, Bold = bold, LastUsed = _clock };
        var data = bold ? _boldData : _regularData;
        if (data != null)
        {
            var font = RL.LoadFontFromMemory(".ttf", data, pixelSize, _codepoints, _codepoints.Length);
            if (RL.IsFontValid(font)) { entry.Font = font; entry.Owned = true; }
        }
        if (!entry.Owned) entry.Font = RL.GetFontDefault();
        RL.SetTextureFilter(entry.Font.Texture, TextureFilter.Bilinear);

        entry.Advances = new float[384];
        float scale = entry.Owned ? 1f : (float)pixelSize / entry.Font.BaseSize;
        for (int c = 32; c < entry.Advances.Length; c++) entry.Advances[c] = FontEntry.GlyphAdvance(entry.Font, c) * scale;
        if (!entry.Owned) entry.PixelSize = pixelSize; // the built-in font is scaled to the size asked
        _entries.Add(entry);
        return entry;
    }

    void Evict()
    {
        int oldest = 0;
        for (int i = 1; i < _entries.Count; i++) if (_entries[i].LastUsed < _entries[oldest].LastUsed) oldest = i;
        var e = _entries[oldest];
        if (e.Owned) RL.UnloadFont(e.Font);
        _entries.RemoveAt(oldest);
    }

    public void Unload()
    {
        foreach (var e in _entries) if (e.Owned) RL.UnloadFont(e.Font);
        _entries.Clear();
    }
}

/// <summary>Text metrics for layout from the real font (a reference size scaled linearly).</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    const int ReferenceSize = 64;
    // Copies, so the cache may unload the reference fonts.
    readonly float[] _regular, _bold;

    public FontTextMeasurer(FontCache cache)
    {
        _regular = (float[])cache.Get(ReferenceSize, false).Advances.Clone();
        _bold = (float[])cache.Get(ReferenceSize, true).Advances.Clone();
    }

    public float MeasureWidth(string text, int start, int length, float fontSize, bool bold)
    {
        var advances = bold ? _bold : _regular;
        float w = 0f;
        for (int i = start; i < start + length; i++)
        {
            int c = text[i];
            w += c < advances.Length ? advances[c] : ReferenceSize * 0.6f;
        }
        // A little slack: glyphs rasterised at other sizes round their advances differently.
        return w * fontSize / ReferenceSize * 1.02f;
    }
}
