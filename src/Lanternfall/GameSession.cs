using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall;

/// <summary>
/// One run of the game: the world with its engine modules, the platform log, the preferences store in the data
/// directory and the start scene.
/// </summary>
public sealed class GameSession : IDisposable
{
    FileLogSink _fileLog;
    readonly List<ILogSink> _sinks = new();

    public World World { get; private set; }
    public string DataDirectory { get; private set; }

    /// <param name="preferencesOpened">Called on this thread as soon as the preferences are read, before anything else uses them.</param>
    public static GameSession Create(LaunchSettings settings, string dataDir, MemoryLogSink memoryLog, bool console = true,
        Action<PreferencesStore> preferencesOpened = null)
    {
        var session = new GameSession { DataDirectory = dataDir };
        Directory.CreateDirectory(dataDir);
        if (console) session.AddSink(new ConsoleLogSink());
        session.AddSink(memoryLog);
        try { session.AddSink(session._fileLog = new FileLogSink(Path.Combine(dataDir, "lanternfall.log"))); }
        catch (IOException e) { EngineLog.Warning($"No log file in {dataDir}: {e.Message}"); }

        var world = session.World = new World();
        var untitled = world.ActiveScene;
        // A headless run repeats: seeded even without --seed, and its services' clock runs from the launch on the
        // world's fixed-step real time instead of the machine's, so only the launch date differs between runs.
        int? seed = settings.Seed ?? (settings.Headless ? HeadlessSeed : null);
        if (seed is int value) world.Random.Seed(value);
        FillLaunchOptions(world.Application, settings, seed);
        world.Preferences = PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"));
        preferencesOpened?.Invoke(world.Preferences);
        if (settings.Headless)
        {
            var launched = DateTime.UtcNow;
            Services.Install(world, dataDir, () => launched.AddSeconds(world.Clock.RealTimeDouble));
        }
        else Services.Install(world, dataDir);

        string contentRoot;
        try { contentRoot = ContentLibrary.FindRoot(); }
        catch (DirectoryNotFoundException e)
        {
            return session.Fail(e.Message);
        }
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        Kettlebay.ScreensReport.Register();
        var content = world.AddModule(new ContentLibrary(contentRoot));
        world.AddModule(new PhysicsWorld());
        world.AddModule(new TweenSystem());
        world.AddModule(new UISystem());
        try
        {
            var scene = content.LoadScene(settings.Scene);
            world.ActiveScene = scene;
            if (untitled.Roots.Count == 0) world.UnloadScene(untitled);
        }
        catch (ContentException e)
        {
            return session.Fail(e.Message);
        }
        return session;
    }

    /// <summary>Reports why the session could not start and lets go of its log sinks and file.</summary>
    GameSession Fail(string message)
    {
        EngineLog.Error(message);
        Dispose();
        return null;
    }

    /// <summary>The seed of headless runs that name none.</summary>
    public const int HeadlessSeed = 0;

    static void FillLaunchOptions(ApplicationState app, LaunchSettings s, int? seed)
    {
        var o = app.LaunchOptions;
        if (s.Level is int level) o["level"] = level.ToString();
        if (s.ClearSave) o["clear-save"] = "true";
        if (s.Verbosity != null) o["verbosity"] = s.Verbosity;
        if (seed is int value) o["seed"] = value.ToString();
        if (s.OpenedFromNotification != null) o["opened-from-notification"] = s.OpenedFromNotification;
        o["scene"] = s.Scene;
    }

    void AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        EngineLog.AddSink(sink);
    }

    /// <summary>Saves what the game left unsaved; called when the loop ends normally.</summary>
    public void Shutdown()
    {
        if (World.Preferences.IsDirty) World.Preferences.Save();
    }

    public void Dispose()
    {
        // Closes the service record file the stand-ins keep open for the run.
        if (World != null) Services.Of(World).Dispose();
        foreach (var s in _sinks) EngineLog.RemoveSink(s);
        _fileLog?.Dispose();
    }
}
