using System.Runtime.InteropServices;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;

namespace Lanternfall;

/// <summary>Chooses a host, builds the world and runs the start scene.</summary>
public static class GameLauncher
{
    /// <summary>The colour of the transition screen that covers the game's start, shown before the world exists.</summary>
    static readonly Color StartCover = Color.FromHex("#3A7BD5");

    /// <summary>
    /// A window run: the window opens on the main thread at once while the command line is parsed and the world
    /// is built on the thread pool; the world is handed to the main thread before anything else touches it.
    /// </summary>
    public static int RunWindowFirst(string[] args, int width, int height)
    {
        UiRenderLayer.PrepareInBackground();
        var memoryLog = new MemoryLogSink();
        LaunchSettings settings = null;
        int parseResult = 0;
        // The window waits, hidden, only for the remembered placement, read first of all from the preferences.
        var placement = new TaskCompletionSource<WindowPlacement?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var boot = Task.Run(() =>
        {
            try
            {
                parseResult = CommandLine.Build(s => { settings = s; return 0; }).Parse(args).Invoke();
                return settings == null || settings.Headless ? null
                    : GameSession.Create(settings, DataDirectory.Resolve(settings.DataDir), memoryLog,
                        preferencesOpened: p => placement.TrySetResult(PlacementFor(settings, p)));
            }
            finally { placement.TrySetResult(null); }
        });

        var window = new WindowHost();
        window.Open(new WindowOptions { Width = width, Height = height, SplashColor = StartCover, Placement = () => placement.Task.GetAwaiter().GetResult() });
        using var session = boot.GetAwaiter().GetResult();
        if (settings is { Headless: true })
        {
            // The quick look missed a spelling the parser accepts (--headless=true, a response file).
            window.Close();
            return Run(settings);
        }
        if (session == null)
        {
            window.Close();
            return settings == null ? parseResult : 1;
        }
        // The window is open already at its size; the rest of the options follow the parsed settings.
        var wanted = WindowOptionsFor(settings, session.DataDirectory);
        var options = window.Options;
        options.Frames = wanted.Frames;
        options.ScreenshotPath = wanted.ScreenshotPath;
        options.ScreenshotFolder = wanted.ScreenshotFolder;
        return RunWindow(window, session);
    }

    /// <summary>A run chosen after a full parse: headless, or a window opened now.</summary>
    public static int Run(LaunchSettings settings)
    {
        var dataDir = DataDirectory.Resolve(settings.DataDir);
        var memoryLog = new MemoryLogSink();
        if (!settings.Headless)
        {
            using var windowSession = GameSession.Create(settings, dataDir, memoryLog);
            if (windowSession == null) return 1;
            var window = new WindowHost();
            var windowOptions = WindowOptionsFor(settings, dataDir);
            windowOptions.Placement = () => PlacementFor(settings, windowSession.World.Preferences);
            window.Open(windowOptions);
            return RunWindow(window, windowSession);
        }

        // The script first: a bad one fails before a world is built or the data directory is touched.
        InputScript script = null;
        if (settings.ScriptPath != null)
        {
            try { script = InputScript.Load(settings.ScriptPath); }
            catch (Exception e) when (e is FormatException or IOException)
            {
                Console.Error.WriteLine($"--script: {e.Message}");
                return 2;
            }
        }
        using var session = GameSession.Create(settings, dataDir, memoryLog);
        if (session == null) return 1;
        var host = new HeadlessHost(session.World);
        var options = new HeadlessOptions { Frames = settings.Frames, Seconds = settings.Seconds > 0 ? settings.Seconds : (settings.Frames > 0 ? 0 : 5), Script = script,
            HashEveryFrames = settings.HashEvery, NudgeFrame = settings.NudgeFrame };
        host.Run(options);
        session.Shutdown();
        if (settings.ReportPath != null) RunReport.Write(settings.ReportPath, RunReport.Build(session.World, host, memoryLog));
        return 0;
    }

    /// <summary>The window for a run: --frames, else --seconds at 60 frames a second; screenshots in the data directory.</summary>
    internal static WindowOptions WindowOptionsFor(LaunchSettings settings, string dataDir) => new()
    {
        Width = settings.Width, Height = settings.Height, SplashColor = StartCover,
        Frames = settings.Frames > 0 ? settings.Frames : (int)Math.Round(settings.Seconds * 60),
        ScreenshotPath = settings.ScreenshotPath, ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
    };

    /// <summary>Where the window opens: as it was last closed, at the --size asked for if any.</summary>
    internal static WindowPlacement? PlacementFor(LaunchSettings settings, PreferencesStore preferences)
    {
        var saved = WindowPlacement.Read(preferences);
        return settings.SizeGiven ? new WindowPlacement(settings.Width, settings.Height, saved?.X, saved?.Y) : saved;
    }

    /// <summary>Lets the window tests drive a real game window (toggle fullscreen, resize) before it runs.</summary>
    internal static Action<WindowHost> WindowReady;

    static PosixSignalRegistration QuitOn(PosixSignal signal, World world)
    {
        try { return PosixSignalRegistration.Create(signal, c => { c.Cancel = true; world.Application.Quit(); }); }
        catch (PlatformNotSupportedException) { return null; }
    }

    static int RunWindow(WindowHost window, GameSession session)
    {
        session.World.MakeCurrent();
        window.World = session.World;
        window.AddLayer(new UiRenderLayer());
        WindowReady?.Invoke(window);
        // Ctrl+C in the terminal or SIGTERM ends the loop as the close button does, so the game still saves.
        using var interrupt = QuitOn(PosixSignal.SIGINT, session.World);
        using var terminate = QuitOn(PosixSignal.SIGTERM, session.World);
        window.Run();
        window.FinalPlacement?.Write(session.World.Preferences);
        session.Shutdown();
        return 0;
    }
}
