/*
 * Turns command-line arguments into LaunchSettings, or into error lines and an exit status. Parse
 * declares the options, lets System.CommandLine split the arguments, then invokes the result,
 * which runs either the built-in help or version output or the action that reads the values. That
 * action passes texts through ValueCheck, which collects faults in a shared list instead of
 * throwing, so one run reports every refused value. Settings are handed out only when both the
 * parser's errors and that list are empty.
 */
using System.CommandLine;
using System.Globalization;
using Zelkova;

namespace Lanternfall;

/// <summary>
/// The executable's command line: play by default, or run headless for tests and tools. Every value is checked
/// before anything starts; a bad one is one line naming the flag, the value and what is accepted.
/// </summary>
public static class CommandLine
{
    /// <summary>A day of game time at the fixed 60 frames a second; longer runs are a typing slip.</summary>
    public const double MaxSeconds = 24 * 60 * 60;
    /// <summary>
    /// 86,400 seconds times 60 frames is 5,184,000, well inside an int.
    /// </summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);
    /// <summary>The largest texture side common GL drivers allow; the window's frame buffer cannot be larger.</summary>
    public const int LargestWindowSide = 16384;
    public const int SmallestWindowSide = 100;
    /// <summary>The exit status of a run refused before it started.</summary>
    public const int Refused = 2;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the settings to run, or null with the exit status: 0 after --help or
    /// --version, <see cref="Refused"/> with one line per fault on <paramref name="error"/>.
    /// </summary>
    public static LaunchSettings Parse(string[] args, TextWriter error, out int exitCode)
    {
        // Options with a value are declared as text, even the numeric ones, so that ValueCheck
        // decides what is accepted and words the refusal, rather than the library's own
        // conversion.
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s frame time." };
        var frames = new Option<string>("--frames") { Description = $"Stop after N frames (1 to {MaxFrames})." };
        var seconds = new Option<string>("--seconds") { Description = "Stop after this many seconds (headless: of fixed frames; at most a day)." };
        var script = new Option<string>("--script") { Description = "Play an input script (JSON: timed pointer, key and focus events; recorded frame steps), headless or in the window; a pipe that sends nothing for 10 s is refused." };
        var record = new Option<string>("--record") { Description = "Window: write the session to FILE as an input script with each frame's time step." };
        var report = new Option<string>("--report") { Description = "Write a JSON report of the run to FILE when it ends." };
        var screenshot = new Option<string>("--screenshot") { Description = "Window: save a PNG of the last frame (with --frames or --seconds)." };
        // The default factory supplies "Start" when the flag is absent, so the check below sees a
        // usable name rather than null.
        var scene = new Option<string>("--scene") { Description = "Start scene to load (Start, Sandbox, ...).", DefaultValueFactory = _ => "Start" };
        var level = new Option<string>("--level") { Description = "Play from level N (1-based) instead of the saved level: the saved progress moves to it." };
        var clearSave = new Option<bool>("--clear-save") { Description = "Delete all stored progress at start, as on a fresh install." };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, log and service records." };
        var verbosity = new Option<string>("--verbosity") { Description = "Log level: " + string.Join(", ", Enum.GetNames<Verbosity>()) + "." };
        var seed = new Option<string>("--seed") { Description = "Seed every random source so runs repeat (a whole number)." };
        var opened = new Option<string>("--opened-from-notification") { Description = "Start as if opened from a notification with this custom data." };
        var size = new Option<string>("--size") { Description = $"Window size WIDTHxHEIGHT in pixels (default: as last closed, else 462x1000; each side {SmallestWindowSide} to {LargestWindowSide}; fitted to the monitors)." };
        var content = new Option<string>("--content") { Description = "Content folder to play (default: the one beside the program)." };
        var hashEvery = new Option<string>("--hash-every") { Description = "Headless: take the report's state hash every N frames (default: once per second of game time)." };
        // For the determinism tests: a planted difference, one object nudged before this frame.
        var nudgeFrame = new Option<string>("--nudge-frame") { Hidden = true };

        // The parser knows just the options listed in this initializer; one declared above but
        // left out would be refused as unknown when used.
        var root = new RootCommand("Lanternfall: a portrait one-finger 3D arcade game. In the window, hold the left mouse button "
            + "(or Space, or a gamepad's A) to run; on a popup, Enter or Space presses its main button (Restart, No thanks); "
            + "F11 toggles fullscreen, Esc leaves it. "
            + "\"Lanternfall playtest --help\" describes the level bot.")
        {
            headless, frames, seconds, script, report, screenshot, scene, level, clearSave, dataDir, verbosity, seed, opened, size,
            hashEvery, nudgeFrame, record, content,
        };
        // Stays null unless the action runs. With --help or --version it does not, which is how
        // Parse comes to return null with status 0.
        LaunchSettings settings = null;
        var faults = new List<string>();
        root.SetAction(result =>
        {
            // The checker writes into the same list that Parse inspects after the action has run.
            var check = new ValueCheck(faults);
            // An absent or refused Frames, Seconds or HashEvery becomes 0, meaning not set, since
            // their accepted values start above 0. Seed and NudgeFrame stay null instead, because
            // 0 is a real value for them. The notification data is taken as given, empty text
            // included.
            var s = new LaunchSettings
            {
                Headless = result.GetValue(headless),
                Frames = check.Whole("--frames", result.GetValue(frames), 1, MaxFrames, $"a whole number of frames from 1 to {MaxFrames} (a day)") ?? 0,
                Seconds = check.Seconds("--seconds", result.GetValue(seconds)) ?? 0,
                ScriptPath = check.NotEmpty("--script", result.GetValue(script)),
                RecordPath = check.NotEmpty("--record", result.GetValue(record)),
                ContentRoot = check.NotEmpty("--content", result.GetValue(content)),
                ReportPath = check.NotEmpty("--report", result.GetValue(report)),
                ScreenshotPath = check.NotEmpty("--screenshot", result.GetValue(screenshot)),
                Scene = check.NotEmpty("--scene", result.GetValue(scene)),
                Level = check.Whole("--level", result.GetValue(level), 1, int.MaxValue, "a whole level number from 1 up"),
                ClearSave = result.GetValue(clearSave),
                DataDir = check.NotEmpty("--data-dir", result.GetValue(dataDir)),
                Verbosity = check.Verbosity("--verbosity", result.GetValue(verbosity)),
                Seed = check.Whole("--seed", result.GetValue(seed), int.MinValue, int.MaxValue, $"a whole number from {int.MinValue} to {int.MaxValue}"),
                OpenedFromNotification = result.GetValue(opened),
                HashEvery = check.Whole("--hash-every", result.GetValue(hashEvery), 1, MaxFrames, $"a whole number of frames from 1 to {MaxFrames}") ?? 0,
                NudgeFrame = check.Whole("--nudge-frame", result.GetValue(nudgeFrame), 0, MaxFrames, $"a frame number from 0 to {MaxFrames}"),
            };
            // Without a usable size the record keeps its own width and height, and SizeGiven stays
            // as it was created, so the window's default applies.
            if (check.Size("--size", result.GetValue(size)) is (int w, int h))
            {
                s.Width = w;
                s.Height = h;
                s.SizeGiven = true;
            }
            // Must come after the size is stored, since it tests SizeGiven. Refused values look
            // absent to it: a screenshot with --frames 0 in window mode yields two lines, one for
            // the number and one for the missing frame.
            check.Combination(s);
            settings = s;
            // Zero even when faults were found; Parse replaces it with Refused once it sees the
            // list.
            return 0;
        });

        var parse = root.Parse(args);
        // Unknown flags and missing arguments end here, before the action runs, so bad values on
        // the same command line are not reported until these are corrected.
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) error.WriteLine(e.Message + " (--help lists the options)");
            exitCode = Refused;
            return null;
        }
        // Runs the action, or the library's own help or version output, and takes over its status.
        exitCode = parse.Invoke();
        if (faults.Count > 0)
        {
            foreach (var f in faults) error.WriteLine(f);
            exitCode = Refused;
            return null;
        }
        // Null here means that help or version was shown, so callers must test for null and not
        // rely on the exit status alone.
        return settings;
    }

    /// <summary>Reads flag values, adding one line per refused value.</summary>
    internal sealed class ValueCheck(List<string> faults)
    {
        /// <summary>
        /// Records the fault and lets checking go on. For --level 0 the line reads: --level: "0" is
        /// not accepted; expected a whole level number from 1 up.
        /// </summary>
        void Refuse(string flag, string text, string accepted) => faults.Add($"{flag}: \"{text}\" is not accepted; expected {accepted}");

        /// <summary>
        /// Null means either that the flag was absent or that its value was refused; the fault list
        /// tells the two apart. The bounds must lie within int for the final cast to be exact.
        /// </summary>
        public int? Whole(string flag, string text, long min, long max, string accepted)
        {
            if (text == null) return null;
            // Parsed as long so that 3000000000 is read and then fails the range test. A leading
            // sign is allowed, but spaces, decimals and thousands separators are not: "-5" is a
            // valid seed, "1.0" is refused.
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max) return (int)n;
            Refuse(flag, text, accepted);
            return null;
        }

        public double? Seconds(string flag, string text)
        {
            if (text == null) return null;
            // Accepts fractions and exponents, so "0.5" and "1e3" pass, always with a point as the
            // decimal sign. The finite test turns away NaN and infinity; 0 is refused because it
            // stands for no limit in the settings.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d > 0 && d <= MaxSeconds) return d;
            Refuse(flag, text, $"a number of seconds above 0 and at most {MaxSeconds} (a day)");
            return null;
        }

        public string NotEmpty(string flag, string text)
        {
            // An absent flag passes through as null without a fault. Blank text such as "  " is
            // refused, while accepted text is returned untrimmed.
            if (text == null || text.Trim().Length > 0) return text;
            Refuse(flag, text, "a non-empty value");
            return null;
        }

        /// <summary>The member's own spelling, matched without regard to case; numbers are not names.</summary>
        public string Verbosity(string flag, string text)
        {
            if (text == null) return null;
            foreach (var name in Enum.GetNames<Verbosity>())
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
            Refuse(flag, text, "one of " + string.Join(", ", Enum.GetNames<Verbosity>()));
            return null;
        }

        public (int, int)? Size(string flag, string text)
        {
            if (text == null) return null;
            if (TryParseSize(text, out int w, out int h)) return (w, h);
            Refuse(flag, text, $"WIDTHxHEIGHT with each side from {SmallestWindowSide} to {LargestWindowSide} pixels, such as 462x1000");
            return null;
        }

        /// <summary>Flags that only mean something together with others.</summary>
        public void Combination(LaunchSettings s)
        {
            if (s.Headless && s.ScreenshotPath != null)
                faults.Add($"--screenshot: \"{s.ScreenshotPath}\" is not accepted in a headless run, which draws nothing; leave out --headless to take it from the window");
            // Without a frame or time limit nothing defines the last frame to save. Either limit
            // is enough.
            if (!s.Headless && s.ScreenshotPath != null && s.Frames == 0 && s.Seconds == 0)
                faults.Add($"--screenshot: \"{s.ScreenshotPath}\" needs --frames N or --seconds S to say which frame to save");
            if (s.Headless && s.SizeGiven)
            {
                // Created just to quote its default screen size, so the message follows any change
                // to those defaults.
                var screen = new Lanternfall.Engine.Hosting.HeadlessOptions();
                faults.Add($"--size: \"{s.Width}x{s.Height}\" is not accepted in a headless run, whose screen is {screen.ScreenWidth}x{screen.ScreenHeight}; a script's \"screen\" event sets another");
            }
            if (s.Headless && s.RecordPath != null)
                faults.Add($"--record: \"{s.RecordPath}\" is not accepted in a headless run, which repeats from its --script; leave out --headless to record a window session");
        }
    }

    /// <summary>
    /// Expects exactly two runs of digits around a lower-case x, both within the window limits:
    /// "462x1000" gives 462 and 1000, while "99x1000", "462X1000" and "+462x1000" fail. On failure
    /// the out values may hold a half-read size, so use them only when the result is true.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front, since the chained tests below can stop before either number
        // is parsed.
        width = height = 0;
        var parts = text.Split('x');
        // The part count is tested first, which keeps the indexing of parts[1] in bounds when the
        // text has no x.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= SmallestWindowSide and <= LargestWindowSide && height is >= SmallestWindowSide and <= LargestWindowSide;
    }
}
