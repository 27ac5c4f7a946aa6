namespace Lanternfall.Engine;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 462;
    public int Height { get; private set; } = 1000;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}
