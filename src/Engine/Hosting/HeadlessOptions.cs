namespace Lanternfall.Engine.Hosting;

/// <summary>How long and with what input the headless host runs.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Frames to run; 0 means use <see cref="Seconds"/>.</summary>
    public int Frames { get; set; }
    /// <summary>Game-independent run length in real seconds of fixed frames, used when Frames is 0.</summary>
    public double Seconds { get; set; }
    public double FrameTime { get; set; } = 1.0 / 60.0;
    public InputScript Script { get; set; }
    public int ScreenWidth { get; set; } = 828;
    public int ScreenHeight { get; set; } = 1792;

    public int FrameCount => Frames > 0 ? Frames : Math.Max(1, (int)Math.Round(Seconds / FrameTime));
}
