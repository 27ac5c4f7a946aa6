namespace Lanternfall;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchSettings
{
    public bool Headless { get; set; }
    public int Frames { get; set; }
    public double Seconds { get; set; }
    public string ScriptPath { get; set; }
    public string ReportPath { get; set; }
    public string ScreenshotPath { get; set; }
    public string Scene { get; set; } = "Start";
    public int? Level { get; set; }
    public bool ClearSave { get; set; }
    public string DataDir { get; set; }
    public string Verbosity { get; set; }
    public int? Seed { get; set; }
    public string OpenedFromNotification { get; set; }
    public int Width { get; set; } = 462;
    public int Height { get; set; } = 1000;
    /// <summary>--size was given: it wins over the size the window was last closed at.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>Headless: frames between state hashes; 0 takes one per second of game time.</summary>
    public int HashEvery { get; set; }
    /// <summary>Window: write the session as an input script with each frame's time step to this file.</summary>
    public string RecordPath { get; set; }
    /// <summary>The content folder to play; null finds the one beside the program.</summary>
    public string ContentRoot { get; set; }
    /// <summary>
    /// A run another can repeat: headless, recorded or scripted. It is seeded (0 unless told), its services' clock
    /// follows the frames and background loads join on a fixed frame.
    /// </summary>
    public bool Repeatable => Headless || RecordPath != null || ScriptPath != null;
    /// <summary>Test-only: the frame before which the headless host plants a difference.</summary>
    public int? NudgeFrame { get; set; }
}
