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
    /// <summary>Take a state hash after every this many frames; 0 takes one per second of game time.</summary>
    public int HashEveryFrames { get; set; }
    /// <summary>Test-only: before this frame (0-based) the first root object moves by a millimetre, a planted difference.</summary>
    public int? NudgeFrame { get; set; }

    /// <summary>Asked after every frame; the run ends early when it says true (a playtest stops at a win or a fail).</summary>
    public Func<World, bool> StopWhen { get; set; }

    public int FrameCount => Frames > 0 ? Frames : Math.Max(1, (int)Math.Round(Seconds / FrameTime));
}
