using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests;

/// <summary>
/// The real game booted headless from its start scene, with its own data directory, for scenario tests.
/// </summary>
public sealed class GameRun : IDisposable
{
    readonly GameSession _session;
    readonly bool _ownsDataDir;

    public World World => _session.World;
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataDir { get; }

    GameRun(LaunchSettings settings, string dataDir, bool ownsDataDir)
    {
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        _session = GameSession.Create(settings, dataDir, Log, console: false)
            ?? throw new InvalidOperationException("the game did not start: " + string.Join("\n", Log.Lines.Select(l => l.Text)));
        Host = new HeadlessHost(World);
    }

    /// <summary>Boots the start scene. Without a data directory a fresh temporary one is used (a fresh install).</summary>
    public static GameRun Boot(Action<LaunchSettings> configure = null, string dataDir = null)
    {
        var settings = new LaunchSettings { Headless = true, Seed = 1 };
        configure?.Invoke(settings);
        bool owns = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "lanternfall-game-" + Guid.NewGuid().ToString("N")[..8]);
        return new GameRun(settings, dataDir, owns);
    }

    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanternfall-game-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public GameRun RunFrames(int frames, InputScript script = null)
    {
        World.MakeCurrent();
        Host.Run(new HeadlessOptions { Frames = frames, Script = script });
        return this;
    }

    public GameRun RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds * 60));

    public bool LogContains(string text) => Log.Lines.Any(l => l.Text.Contains(text));

    public T Find<T>() where T : class => World.FindFirst<T>(includeInactive: true);

    public void Dispose()
    {
        _session.Shutdown();
        _session.Dispose();
        if (_ownsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
