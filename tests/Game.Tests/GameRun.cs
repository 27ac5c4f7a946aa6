using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests;

/// <summary>
/// The real game booted headless from its start scene, with its own data directory, for scenario tests.
/// </summary>
public sealed class GameRun : IDisposable
{
    readonly GameSession _session;
    readonly TempDir _ownDataDir;

    public World World => _session.World;
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataDir { get; }

    GameRun(LaunchSettings settings, string dataDir, TempDir ownDataDir)
    {
        DataDir = dataDir;
        _ownDataDir = ownDataDir;
        _session = GameSession.Create(settings, dataDir, Log, console: false)
            ?? throw new InvalidOperationException("the game did not start: " + string.Join("\n", Log.Lines.Select(l => l.Text)));
        Host = new HeadlessHost(World);
    }

    /// <summary>
    /// Boots the start scene. Without a data directory a fresh temporary one is used (a fresh install) and removed
    /// afterwards; a test that passes its own keeps it (a <see cref="TempDir"/> of the test's).
    /// </summary>
    public static GameRun Boot(Action<LaunchSettings> configure = null, string dataDir = null)
    {
        var settings = new LaunchSettings { Headless = true, Seed = 1 };
        configure?.Invoke(settings);
        var own = dataDir == null ? new TempDir("game") : null;
        return new GameRun(settings, dataDir ?? own.Path, own);
    }

    static readonly List<TempDir> Made = new();

    /// <summary>
    /// A fresh data directory for a test that boots more than once on it; removed when the test run ends (a test
    /// that can scope it should prefer its own <see cref="TempDir"/>).
    /// </summary>
    public static string NewDataDir()
    {
        lock (Made)
        {
            if (Made.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (Made) Made.ForEach(d => d.Dispose()); };
            var dir = new TempDir("game");
            Made.Add(dir);
            return dir.Path;
        }
    }

    public GameRun RunFrames(int frames, InputScript script = null)
    {
        World.MakeCurrent();
        Host.Run(new HeadlessOptions { Frames = frames, Script = script });
        return this;
    }

    public GameRun RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds * 60));

    /// <summary>Presses and lifts the pointer at the centre of a widget of the screens.</summary>
    public void Tap(UIWidget widget)
    {
        var rect = widget.RectInRoot();
        var root = Find<Kettlebay.Game>().UiRoot;
        var px = root.UiToScreen(new System.Numerics.Vector2((rect.X + rect.Z) / 2f, (rect.Y + rect.W) / 2f));
        float x = px.X / World.Screen.Width, y = px.Y / World.Screen.Height;
        RunFrames(4, new InputScript(new[]
        {
            new InputScript.Event(null, 0, "down", x, y, Key.None, null, null),
            new InputScript.Event(null, 2, "up", x, y, Key.None, null, null),
        }));
    }

    public bool LogContains(string text) => Log.Lines.Any(l => l.Text.Contains(text));

    public T Find<T>() where T : class => World.FindFirst<T>(includeInactive: true);

    public void Dispose()
    {
        _session.Shutdown();
        _session.Dispose();
        _ownDataDir?.Dispose();
    }
}
