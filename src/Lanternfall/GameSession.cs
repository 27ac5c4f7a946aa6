using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;
using Zelkova;

namespace Lanternfall;

/// <summary>
/// One run of the game: the world with its engine modules, the platform log, the preferences store in the data
/// directory and the start scene.
/// </summary>
public sealed class GameSession : IDisposable
{
    FileLogSink _fileLog;
    DataDirectoryClaim _ownedClaim;
    readonly List<ILogSink> _sinks = new();

    public World World { get; private set; }
    public string DataDirectory { get; private set; }
    /// <summary>The seed every random source was given, or null for an unseeded window run.</summary>
    public int? Seed { get; private set; }

    /// <summary>A session that takes its own hold on <paramref name="dataDir"/> (tests and tools); null when it cannot start.</summary>
    public static GameSession Create(LaunchSettings settings, string dataDir, MemoryLogSink memoryLog, bool console = true)
    {
        var claim = DataDirectoryClaim.Take(dataDir);
        var session = Create(settings, claim, memoryLog, console);
        if (session == null) claim.Dispose();
        else session._ownedClaim = claim;
        return session;
    }

    /// <summary>
    /// Builds the run in the folder of <paramref name="claim"/>. A folder that cannot be used costs one warning and
    /// the run keeps its progress in memory; null when the game cannot start (another run holds the folder, no
    /// content, a start scene that fails to load).
    /// </summary>
    /// <param name="preferencesOpened">Called on this thread as soon as the preferences are read, before anything else uses them.</param>
    public static GameSession Create(LaunchSettings settings, DataDirectoryClaim claim, MemoryLogSink memoryLog, bool console = true,
        Action<PreferencesStore> preferencesOpened = null)
    {
        string dataDir = claim.Path;
        var session = new GameSession { DataDirectory = dataDir };
        if (console) session.AddSink(new ConsoleLogSink(minimum: ConsoleLevel(settings.Verbosity)));
        session.AddSink(memoryLog);
        if (claim.HeldByAnotherRun) return session.Fail(AlreadyRunning(dataDir));

        bool usable = claim.UnusableBecause == null;
        if (!usable)
            EngineLog.Warning($"Data directory {dataDir} cannot be used ({claim.UnusableBecause}); playing with progress in memory only, without a log file. Later saves try again.");
        else
        {
            string logPath = Path.Combine(dataDir, "lanternfall.log");
            session._fileLog = FileLogSink.TryOpen(logPath, out string failure);
            if (session._fileLog == null) EngineLog.Warning($"No log file {logPath} ({failure}); the log goes to the console only.");
            else session.AddSink(session._fileLog);
        }
        UnhandledFault.LogPath = session._fileLog?.Path;

        var world = session.World = new World();
        var untitled = world.ActiveScene;
        // A headless (or recorded) run repeats: seeded even without --seed, and its services' clock runs from the
        // launch on the world's frame-step real time instead of the machine's, so only the launch date differs.
        int? seed = session.Seed = settings.Seed ?? (settings.Repeatable ? HeadlessSeed : null);
        if (seed is int value) world.Random.Seed(value);
        FillLaunchOptions(world.Application, settings, seed);
        world.Preferences = PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"), dataDirectoryUnusable: !usable);
        preferencesOpened?.Invoke(world.Preferences);
        // An unusable folder would cost a warning per service file; the stand-ins keep their state in memory instead.
        string servicesDir = usable ? dataDir : null;
        if (settings.Repeatable)
        {
            var launched = DateTime.UtcNow;
            Services.Install(world, servicesDir, () => launched.AddSeconds(world.Clock.RealTimeDouble));
        }
        else Services.Install(world, servicesDir);

        string contentRoot;
        try { contentRoot = settings.ContentRoot ?? ContentLibrary.FindRoot(); }
        catch (DirectoryNotFoundException e)
        {
            return session.Fail(e.Message);
        }
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        Kettlebay.ScreensReport.Register();
        Kettlebay.GameplayReport.Register();
        ContentLibrary content;
        try { content = world.AddModule(new ContentLibrary(contentRoot)); }
        catch (DirectoryNotFoundException e) { return session.Fail(e.Message); }
        // A window load joins whenever its parse is done; a run to be repeated waits for it, as headless does.
        if (settings.Repeatable) content.WaitForParsing = true;
        var physics = world.AddModule(new PhysicsWorld());
        world.AddModule(new TweenSystem());
        world.AddModule(new UISystem());
        // With the world, so the first sound of a run (a level's win) does not make it.
        world.AddModule(new AudioModule());
        try
        {
            // Layer names and the collision matrix, before any content that uses them.
            if (content.TryLoad<PhysicsSettings>(PhysicsSettings.ResourcePath, out var physicsSettings)) physicsSettings.Apply(physics);
            // A level scene is played inside the start scene, whose bootstrap loads it as it loads a listed level,
            // so it has the screens around it; checked here so a broken level is refused before the run starts.
            string startScene = settings.Scene;
            if (IsLevelScene(settings.Scene))
            {
                content.CheckScene(settings.Scene);
                startScene = "Start";
            }
            var scene = content.LoadScene(startScene);
            world.ActiveScene = scene;
            if (untitled.Roots.Count == 0) world.UnloadScene(untitled);
        }
        catch (ContentException e)
        {
            return session.Fail(e.Message);
        }
        return session;
    }

    /// <summary>Scenes under "Levels/" are levels: the start scene wraps them.</summary>
    public static bool IsLevelScene(string name) => name.StartsWith("Levels/", StringComparison.Ordinal);

    public static string AlreadyRunning(string dataDir) =>
        $"Lanternfall is already running with the data directory {dataDir}; close that copy first, or give this one another folder with --data-dir.";

    /// <summary>The console shows what the verbosity asks for; the log file keeps every engine line.</summary>
    static LogLevel? ConsoleLevel(string verbosity) => verbosity switch
    {
        nameof(Verbosity.None) => null,
        nameof(Verbosity.Errors) => LogLevel.Error,
        nameof(Verbosity.ErrorsAndWarnings) => LogLevel.Warning,
        _ => LogLevel.Info,
    };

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
        if (IsLevelScene(s.Scene)) o["level-scene"] = s.Scene;
    }

    void AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        EngineLog.AddSink(sink);
    }

    /// <summary>Saves what the game left unsaved; called when the loop ends normally.</summary>
    public void Shutdown()
    {
        World.MakeCurrent();
        World.Application.Leave();
        if (World.Preferences.IsDirty) World.Preferences.Save();
    }

    public void Dispose()
    {
        // Closes the service record file the stand-ins keep open for the run.
        if (World != null) Services.Of(World).Dispose();
        foreach (var s in _sinks) EngineLog.RemoveSink(s);
        _fileLog?.Dispose();
        _ownedClaim?.Dispose();
        _ownedClaim = null;
    }
}
