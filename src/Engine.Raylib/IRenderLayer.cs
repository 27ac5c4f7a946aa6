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
}
