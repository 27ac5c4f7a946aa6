using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Playtest;

/// <summary>
/// Plays a schedule on a fresh game in this process, through the real start scene with level N as on a fresh
/// install and seeded (<see cref="GameSession.HeadlessSeed"/> unless told), and reads the outcome where a player could: the report's "gameplay" section. The run stops at the win
/// or the fail, or after <see cref="LimitSeconds"/>.
/// </summary>
public sealed class LevelPlayer : ILevelPlayer
{
    const string Section = "gameplay";
    const int CheckEvery = 10;

    readonly int _level;
    readonly string _contentRoot;
    readonly string _scratch;
    // A folder of its own goes after every play with the play's data directory, so no empty folder is left behind.
    readonly bool _ownScratch;
    int _runs;

    readonly int _seed;

    public LevelPlayer(int level, string contentRoot = null, int seed = GameSession.HeadlessSeed, string scratch = null)
    {
        _level = level;
        _seed = seed;
        _contentRoot = contentRoot;
        _ownScratch = scratch == null;
        _scratch = scratch ?? Path.Combine(Path.GetTempPath(), "lanternfall-playtest-" + Guid.NewGuid().ToString("N")[..8]);
    }

    public double LimitSeconds { get; set; } = 90;

    /// <summary>Where the plays keep their data directories.</summary>
    internal string Scratch => _scratch;

    public PlayOutcome[] PlayAll(IReadOnlyList<HoldSchedule> schedules) => schedules.Select(Play).ToArray();

    public PlayOutcome Play(HoldSchedule schedule)
    {
        var dataDir = Path.Combine(_scratch, "run-" + _runs++);
        var settings = new LaunchSettings { Headless = true, Level = _level, ClearSave = true, Seed = _seed, ContentRoot = _contentRoot };
        var log = new MemoryLogSink();
        try
        {
            using var session = GameSession.Create(settings, dataDir, log, console: false)
                ?? throw new InvalidOperationException("the game did not start: " + string.Join(" ", log.Lines.Select(l => l.Text)));
            session.World.MakeCurrent();
            int frame = 0;
            var host = new HeadlessHost(session.World);
            host.Run(new HeadlessOptions
            {
                Seconds = LimitSeconds,
                Script = schedule.ToScript(),
                StopWhen = world => ++frame % CheckEvery == 0 && Read(world).Result != PlayResult.Unfinished,
            });
            return Read(session.World);
        }
        finally
        {
            try { Directory.Delete(_ownScratch ? _scratch : dataDir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The outcome the report shows now; unfinished while the level is on, or when the game has no gameplay section.</summary>
    public static PlayOutcome Read(World world)
    {
        var build = RunReport.Sections.FirstOrDefault(s => s.Name == Section).Build;
        var section = build?.Invoke(world) as JsonObject;
        string state = (string)section?["state"];
        double travelled = (double?)section?["player"]?["travelled"] ?? 0;
        var result = state switch { "won" => PlayResult.Won, "failed" => PlayResult.Failed, _ => PlayResult.Unfinished };
        // Frame time, as the script counts it: a slowed game clock at the fail would put moments off.
        return new PlayOutcome(result, Math.Round(world.Clock.RealTimeDouble, 3), travelled);
    }
}
