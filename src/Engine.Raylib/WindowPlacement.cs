namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The window's size and, when known, its position on the desktop, kept in the preferences store between runs
/// under keys of its own ("window.*"), apart from the game's save record.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null)
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y";
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The stored placement; none when no size was stored or it is below the window's minimum.</summary>
    public static WindowPlacement? Read(PreferencesStore store)
    {
        int width = store.GetInt(WidthKey), height = store.GetInt(HeightKey);
        if (width < MinWidth || height < MinHeight) return null;
        bool placed = store.HasKey(XKey) && store.HasKey(YKey);
        return new WindowPlacement(width, height, placed ? store.GetInt(XKey) : null, placed ? store.GetInt(YKey) : null);
    }

    public void Write(PreferencesStore store)
    {
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        if (X is int x && Y is int y)
        {
            store.SetInt(XKey, x);
            store.SetInt(YKey, y);
        }
    }

    /// <summary>
    /// This placement made to fit the monitors (x, y, width, height each): no larger than the biggest, and kept
    /// where it was only while its top strip (the title bar) is on one of them; else no position (centred).
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return this;
        int maxW = monitors.Max(m => m.Width), maxH = monitors.Max(m => m.Height);
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, maxW)), h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, maxH));
        if (X is not int x || Y is not int y) return new WindowPlacement(w, h);
        const int Grip = 48;
        // In longs: a stored position near the int range must not wrap round onto a monitor.
        bool reachable = monitors.Any(m =>
            Math.Min((long)x + w, (long)m.X + m.Width) - Math.Max(x, m.X) >= Grip && y >= m.Y && (long)y + Grip <= (long)m.Y + m.Height);
        return reachable ? new WindowPlacement(w, h, x, y) : new WindowPlacement(w, h);
    }
}
