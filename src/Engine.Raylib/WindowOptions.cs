namespace Lanternfall.Engine.Raylib;

public sealed class WindowOptions
{
    public string Title { get; set; } = "Lanternfall";
    public int Width { get; set; } = 462;
    public int Height { get; set; } = 1000;
    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Write a PNG of the last frame here before closing (with <see cref="Frames"/>).</summary>
    public string ScreenshotPath { get; set; }
    /// <summary>
    /// 4× multisampling. Off by default: on software GL (Mesa llvmpipe, virtual displays) it roughly doubles the
    /// frame time at 540 × 960 and slows window creation by about 100 ms.
    /// </summary>
    public bool Antialiasing { get; set; }
    /// <summary>
    /// Fills the game's area of the first frame, shown before the world exists; the game passes the colour of the
    /// screen that covers its start so the picture does not change when the world takes over.
    /// </summary>
    public Color? SplashColor { get; set; }
    /// <summary>
    /// Asked once the window exists, before it is shown: where to put it and how big (a remembered placement;
    /// none keeps <see cref="Width"/> × <see cref="Height"/>, centred). It may wait briefly for the preferences.
    /// </summary>
    public Func<WindowPlacement?> Placement { get; set; }
    /// <summary>Timed input played instead of the mouse and keyboard (a scripted look at the game); its recorded steps replace the display's.</summary>
    public Lanternfall.Engine.Hosting.InputScript Script { get; set; }
    /// <summary>Writes down each frame's input and time step for a replay.</summary>
    public Lanternfall.Engine.Hosting.InputRecorder Recorder { get; set; }
    /// <summary>Where F12 saves screenshots.</summary>
    public string ScreenshotFolder { get; set; } = ".";
}
