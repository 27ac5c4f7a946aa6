using System.CommandLine;

namespace Lanternfall;

/// <summary>The executable's command line: play by default, or run headless for tests and tools.</summary>
public static class CommandLine
{
    public static RootCommand Build(Func<LaunchSettings, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s frame time." };
        var frames = new Option<int>("--frames") { Description = "Stop after N frames." };
        var seconds = new Option<double>("--seconds") { Description = "Stop after this many seconds (headless: of fixed frames)." };
        var script = new Option<string>("--script") { Description = "Headless input script (JSON: timed pointer, key and focus events)." };
        var report = new Option<string>("--report") { Description = "Headless: write a JSON report of the run to FILE." };
        var screenshot = new Option<string>("--screenshot") { Description = "Window: save a PNG of the last frame (use with --frames)." };
        var scene = new Option<string>("--scene") { Description = "Start scene to load (Start, Sandbox, ...).", DefaultValueFactory = _ => "Start" };
        var level = new Option<int?>("--level") { Description = "Load level N (1-based) instead of the saved one." };
        var clearSave = new Option<bool>("--clear-save") { Description = "Delete all stored progress at start, as on a fresh install." };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, log and service records." };
        var verbosity = new Option<string>("--verbosity") { Description = "Log level: None, Verbose, Normal, ErrorsAndWarnings, Errors." };
        var seed = new Option<int?>("--seed") { Description = "Seed every random source so runs repeat." };
        var opened = new Option<string>("--opened-from-notification") { Description = "Start as if opened from a notification with this custom data." };
        var size = new Option<string>("--size") { Description = "Window size WIDTHxHEIGHT in pixels (default: as last closed, else 462x1000)." };
        var hashEvery = new Option<int?>("--hash-every") { Description = "Headless: take the report's state hash every N frames (default: once per second of game time)." };
        // For the determinism tests: a planted difference, one object nudged before this frame.
        var nudgeFrame = new Option<int?>("--nudge-frame") { Hidden = true };

        var root = new RootCommand("Lanternfall: a portrait one-finger 3D arcade game.")
        {
            headless, frames, seconds, script, report, screenshot, scene, level, clearSave, dataDir, verbosity, seed, opened, size,
            hashEvery, nudgeFrame,
        };
        root.SetAction(result =>
        {
            var settings = new LaunchSettings
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Seconds = result.GetValue(seconds),
                ScriptPath = result.GetValue(script),
                ReportPath = result.GetValue(report),
                ScreenshotPath = result.GetValue(screenshot),
                Scene = result.GetValue(scene),
                Level = result.GetValue(level),
                ClearSave = result.GetValue(clearSave),
                DataDir = result.GetValue(dataDir),
                Verbosity = result.GetValue(verbosity),
                Seed = result.GetValue(seed),
                OpenedFromNotification = result.GetValue(opened),
                HashEvery = result.GetValue(hashEvery) ?? 0,
                NudgeFrame = result.GetValue(nudgeFrame),
            };
            if (result.GetValue(hashEvery) is < 1)
            {
                Console.Error.WriteLine($"--hash-every: expected a number of frames of at least 1, got {result.GetValue(hashEvery)}");
                return 2;
            }
            var sizeText = result.GetValue(size);
            if (sizeText != null)
            {
                if (!TryParseSize(sizeText, out int w, out int h))
                {
                    Console.Error.WriteLine($"--size: expected WIDTHxHEIGHT (at least 100x100), got \"{sizeText}\"");
                    return 2;
                }
                settings.Width = w;
                settings.Height = h;
                settings.SizeGiven = true;
            }
            return run(settings);
        });
        return root;
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width >= 100 && height >= 100;
    }

    /// <summary>
    /// A quick look at the arguments before they are parsed: true when this run will open a window, with the
    /// window size asked for. The window can then open while the full parse and the world's loading go on.
    /// </summary>
    public static bool PeekWindowRun(string[] args, out int width, out int height)
    {
        width = 462;
        height = 1000;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version": return false;
                case "--size" when i + 1 < args.Length:
                    if (!TryParseSize(args[i + 1], out width, out height)) return false;
                    break;
            }
        }
        return true;
    }
}
