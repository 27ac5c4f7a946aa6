namespace Lanternfall.Engine.Raylib;

/// <summary>One stage of drawing a frame (the 3D scene, then the UI), in ascending <see cref="Order"/>.</summary>
public interface IRenderLayer
{
    int Order { get; }
    /// <summary>Called once after the window exists (load shaders, fonts, atlases).</summary>
    void Load(World world);
    /// <summary>Draws into the current target; <paramref name="viewport"/> is the game's area in window pixels.</summary>
    void Draw(World world, RenderViewport viewport);
    void Unload();
}

/// <summary>The game's drawing area inside the window: portrait, letterboxed when the window is wider.</summary>
public readonly record struct RenderViewport(int X, int Y, int Width, int Height)
{
    /// <summary>Reference UI size: the game is laid out for 828 × 1792 units.</summary>
    public const float ReferenceWidth = 828f, ReferenceHeight = 1792f;

    public static RenderViewport Fit(int windowWidth, int windowHeight)
    {
        float maxAspect = ReferenceWidth / ReferenceHeight;
        if (windowWidth <= windowHeight * maxAspect + 0.5f) return new RenderViewport(0, 0, windowWidth, windowHeight);
        int width = (int)MathF.Round(windowHeight * maxAspect);
        return new RenderViewport((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>The largest area of one screen's shape (a replay's recorded size) centred in the window.</summary>
    public static RenderViewport FitShape(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        double scale = Math.Min(windowWidth / (double)screenWidth, windowHeight / (double)screenHeight);
        int width = Math.Clamp((int)Math.Round(screenWidth * scale), 1, Math.Max(1, windowWidth));
        int height = Math.Clamp((int)Math.Round(screenHeight * scale), 1, Math.Max(1, windowHeight));
        return new RenderViewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
