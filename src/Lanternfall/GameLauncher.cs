using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;

namespace Lanternfall;

/// <summary>
/// From the command line to the exit status: checks every value and path, takes the data directory, then runs
/// headless or in a window.
/// </summary>
public static class GameLauncher
{
    /// <summary>The colour of the transition screen that covers the game's start, shown before the world exists.</summary>
    static readonly Color StartCover = Color.FromHex("#3A7BD5");

    public const string NoDisplay = "no display: run under a virtual display, see README, or use --headless";

    public static int Run(string[] args, TextWriter error)
    {
        if (args.Length > 0 && args[0] == "playtest") return Playtest.PlaytestCommand.Run(args[1..], Console.Out, error);
        var settings = CommandLine.Parse(args, error, out int status);
        return settings == null ? status : Run(settings, error);
    }

    /// <summary>A run of parsed settings; 0 when it ran to its end, 1 when it failed, 2 when it was refused.</summary>
    public static int Run(LaunchSettings settings, TextWriter error = null)
    {
        error ??= Console.Error;
        if (!LaunchPaths.Check(settings, error, out var script)) return CommandLine.Refused;
        if (!settings.Headless && !WindowHost.HasDisplay())
        {
            error.WriteLine(NoDisplay);
            return CommandLine.Refused;
        }
        using var claim = DataDirectoryClaim.Take(DataDirectory.Resolve(settings.DataDir));
        if (claim.HeldByAnotherRun)
        {
            error.WriteLine(GameSession.AlreadyRunning(claim.Path));
            return CommandLine.Refused;
        }
        return settings.Headless ? RunHeadless(settings, claim, script, error) : RunWindow(settings, claim, script, error);
    }

    static int RunHeadless(LaunchSettings settings, DataDirectoryClaim claim, InputScript script, TextWriter error)
    {
        // Ctrl+C, SIGTERM or SIGHUP ends the run after its frame: the game saves and the report is written.
        using var quit = QuitSignal.Listen();
        var memoryLog = new MemoryLogSink();
        using var session = GameSession.Create(settings, claim, memoryLog);
        if (session == null) return NotStarted(settings, memoryLog, error);
        quit.Attach(session.World);
        var host = new HeadlessHost(session.World);
        // A recorded session replays for as many frames as it has steps unless told otherwise.
        int frames = settings.Frames > 0 || settings.Seconds > 0 || script?.Steps == null ? settings.Frames : script.Steps.Count;
        var options = new HeadlessOptions { Frames = frames, Seconds = settings.Seconds > 0 ? settings.Seconds : (frames > 0 ? 0 : 5), Script = script,
            HashEveryFrames = settings.HashEvery, NudgeFrame = settings.NudgeFrame };
        int ran;
        try { ran = host.Run(options); }
        catch when (settings.ReportPath != null)
        {
            // The run up to the fault is what a maintainer wants to read; the fault itself goes to the log file.
            WriteReport(settings, session, host, memoryLog, error);
            throw;
        }
        quit.LogIfEnded(ran);
        session.Shutdown();
        if (script?.FinalHash != null && script.Steps != null && ran == script.Steps.Count) CompareWithRecording(settings.ScriptPath, script, session.World);
        return WriteReport(settings, session, host, memoryLog, error);
    }

    /// <summary>Says whether a replay of a whole recording ended where the session did; it parts silently otherwise.</summary>
    static void CompareWithRecording(string path, InputScript recording, World world)
    {
        string final = StateHash.Format(StateHash.Of(world));
        if (final == recording.FinalHash) EngineLog.Info($"The replay of {path} ended in the recorded session's state ({final})");
        else EngineLog.Warning($"The replay of {path} ended in state {final}, the recorded session in {recording.FinalHash}: it parted from the session " +
            "(another level, content, build or data directory than the recording's; docs/headless.md, \"Replays\")");
    }

    /// <summary>Writes --report when asked; 1 when it cannot be written.</summary>
    static int WriteReport(LaunchSettings settings, GameSession session, HeadlessHost host, MemoryLogSink log, TextWriter error) =>
        WriteReport(settings, () => RunReport.Build(session.World, host, log), error) ? 0 : 1;

    /// <summary>A start that failed still writes its --report, saying why; the status is 1 either way.</summary>
    static int NotStarted(LaunchSettings settings, MemoryLogSink log, TextWriter error)
    {
        string reason = log.Lines.LastOrDefault(l => l.Level == LogLevel.Error).Text ?? "the game did not start (see the log)";
        WriteReport(settings, () => RunReport.BuildNotStarted(reason, log), error);
        return 1;
    }

    static bool WriteReport(LaunchSettings settings, Func<System.Text.Json.Nodes.JsonObject> build, TextWriter error)
    {
        if (settings.ReportPath == null) return true;
        try { RunReport.Write(settings.ReportPath, build()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"--report: \"{settings.ReportPath}\" could not be written ({e.Message})");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The window opens on the main thread at once while the world is built on the thread pool; the world is
    /// handed to the main thread before anything else touches it.
    /// </summary>
    static int RunWindow(LaunchSettings settings, DataDirectoryClaim claim, InputScript script, TextWriter error)
    {
        // Ctrl+C in the terminal, SIGTERM or SIGHUP ends the loop as the close button does, so the game still saves.
        using var quit = QuitSignal.Listen();
        UiRenderLayer.PrepareInBackground();
        var memoryLog = new MemoryLogSink();
        // The window waits, hidden, only for the remembered placement, which the boot reads first of all.
        var placement = new TaskCompletionSource<WindowPlacement?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var boot = Task.Run(() =>
        {
            try { return GameSession.Create(settings, claim, memoryLog, preferencesOpened: p => placement.TrySetResult(PlacementFor(settings, p))); }
            finally { placement.TrySetResult(null); }
        });
        var window = new WindowHost();
        var options = WindowOptionsFor(settings, claim.Path);
        options.Placement = () => placement.Task.GetAwaiter().GetResult();
        bool opened = window.Open(options);
        using var session = boot.GetAwaiter().GetResult();
        if (!opened)
        {
            error.WriteLine(NoDisplay);
            return CommandLine.Refused;
        }
        if (session == null)
        {
            window.Close();
            return NotStarted(settings, memoryLog, error);
        }
        session.World.MakeCurrent();
        window.World = session.World;
        window.Options.Script = script;
        var recorder = window.Options.Recorder = settings.RecordPath != null ? new InputRecorder(session.Seed) : null;
        window.AddLayer(new UiRenderLayer());
        WindowReady?.Invoke(window);
        quit.Attach(session.World);
        try { window.Run(); }
        catch when (recorder != null)
        {
            // The session up to a fault is the one a maintainer wants to replay.
            SaveRecording(recorder, settings.RecordPath, null, " up to the fault", error);
            throw;
        }
        quit.LogIfEnded(session.World.Clock.FrameCount);
        window.FinalPlacement?.Write(session.World.Preferences);
        session.Shutdown();
        if (recorder != null && !SaveRecording(recorder, settings.RecordPath, StateHash.Format(StateHash.Of(session.World)), "", error)) return 1;
        if (settings.ScreenshotPath != null && !window.ScreenshotSaved)
        {
            error.WriteLine($"--screenshot: no screenshot was saved to \"{settings.ScreenshotPath}\" (see the log)");
            return 1;
        }
        return WriteReport(settings, session, null, memoryLog, error);
    }

    static bool SaveRecording(InputRecorder recorder, string path, string finalHash, string upTo, TextWriter error)
    {
        try
        {
            recorder.ToScript(finalHash).Save(path);
            EngineLog.Info($"Recorded {recorder.Frames} frames{upTo} to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"--record: \"{path}\" could not be written ({e.Message})");
            return false;
        }
    }

    /// <summary>Where the window opens: as it was last closed, at the --size asked for if any.</summary>
    internal static WindowPlacement? PlacementFor(LaunchSettings settings, PreferencesStore preferences)
    {
        var saved = WindowPlacement.Read(preferences);
        return settings.SizeGiven ? new WindowPlacement(settings.Width, settings.Height, saved?.X, saved?.Y) : saved;
    }

    /// <summary>Lets the window tests drive a real game window (toggle fullscreen, resize) before it runs.</summary>
    internal static Action<WindowHost> WindowReady;

    /// <summary>The window for a run: --frames, else --seconds at 60 frames a second; screenshots in the data directory.</summary>
    internal static WindowOptions WindowOptionsFor(LaunchSettings settings, string dataDir) => new()
    {
        Width = settings.Width, Height = settings.Height, SplashColor = StartCover,
        // A tiny --seconds is one frame, not 0 (which would run until the window closes).
        Frames = settings.Frames > 0 ? settings.Frames : settings.Seconds > 0 ? Math.Max(1, (int)Math.Round(settings.Seconds * 60)) : 0,
        ScreenshotPath = settings.ScreenshotPath, ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
    };
}
