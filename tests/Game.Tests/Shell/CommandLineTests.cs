/*
 * Tests how the launcher treats its options, from parsing a value to checking the paths it names.
 * Refusals mostly go through Launch, which runs the whole launcher and returns its status with the
 * lines it wrote to the error stream. Accepted values are checked on CommandLine.Parse or
 * LaunchPaths.Check directly, so no game has to start. The last test skips the parser and boots a
 * run with a bad setting to see that the log reports it.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>Every flag value is checked before anything starts: one line naming the flag and the value, status 2.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row gives the arguments, the flag and value the message must quote, and a piece of the
    /// rule it must state. The limits are tried just outside: 5184000 frames is a day at 60 per
    /// second (86400 × 60), so 5184001 is refused. The rows with --headless, and the screenshot
    /// without a length, hold values that are fine alone but clash with the other options.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level: \"0\"", "from 1 up")]
    [InlineData("--level -3", "--level: \"-3\"", "from 1 up")]
    [InlineData("--level 2.5", "--level: \"2.5\"", "whole level number")]
    [InlineData("--frames 0", "--frames: \"0\"", "from 1 to 5184000")]
    [InlineData("--frames -1", "--frames: \"-1\"", "from 1 to 5184000")]
    [InlineData("--frames 5184001", "--frames: \"5184001\"", "(a day)")]
    [InlineData("--seconds 0", "--seconds: \"0\"", "above 0")]
    [InlineData("--seconds -2", "--seconds: \"-2\"", "above 0")]
    [InlineData("--seconds NaN", "--seconds: \"NaN\"", "at most 86400")]
    [InlineData("--seconds Infinity", "--seconds: \"Infinity\"", "at most 86400")]
    [InlineData("--seconds 86401", "--seconds: \"86401\"", "(a day)")]
    [InlineData("--verbosity Loud", "--verbosity: \"Loud\"", "None, Verbose, Normal, ErrorsAndWarnings, Errors")]
    [InlineData("--verbosity 3", "--verbosity: \"3\"", "one of None")]
    [InlineData("--size 20000x1000", "--size: \"20000x1000\"", "from 100 to 16384")]
    [InlineData("--size 99x1000", "--size: \"99x1000\"", "WIDTHxHEIGHT")]
    [InlineData("--size big", "--size: \"big\"", "WIDTHxHEIGHT")]
    [InlineData("--seed abc", "--seed: \"abc\"", "whole number from -2147483648 to 2147483647")]
    [InlineData("--seed 1.5", "--seed: \"1.5\"", "whole number")]
    [InlineData("--seed 99999999999", "--seed: \"99999999999\"", "whole number")]
    [InlineData("--headless --screenshot shot.png", "--screenshot: \"shot.png\"", "headless run")]
    [InlineData("--screenshot shot.png", "--screenshot: \"shot.png\"", "needs --frames N or --seconds S")]
    [InlineData("--headless --record session.json", "--record: \"session.json\"", "headless run")]
    [InlineData("--headless --size 500x900", "--size: \"500x900\"", "headless run, whose screen is 828x1792")]
    [InlineData("--loud", "--loud", "--help lists the options")]
    public void ABadValueIsOneLineAndStatusTwo(string args, string flagAndValue, string accepted)
    {
        // Splitting on spaces means no row can hold a value containing one; the blank value has
        // its own test, which calls the parser directly.
        var (status, lines) = Launch(args.Split(' '));
        Assert.Equal(2, status);
        // Single also fails on a second line, so a refusal may not be followed by further errors
        // or a stack trace.
        var line = Assert.Single(lines);
        Assert.Contains(flagAndValue, line);
        Assert.Contains(accepted, line);
    }

    /// <summary>
    /// The extension is matched without regard to case, and a name without one is refused just like
    /// an unknown one.
    /// </summary>
    [Theory]
    [InlineData("shot.png", true)]
    [InlineData("shot.JPG", true)]
    [InlineData("shot", false)]
    [InlineData("shot.gif", false)]
    public void AScreenshotWhoseExtensionNamesNoFormatTheWindowWritesIsRefusedAtStart(string file, bool accepted)
    {
        using var dir = new TempDir("shot");
        var error = new StringWriter();
        // Calls the path check alone, because the accepted rows would otherwise go on to start a
        // windowed run.
        bool ok = LaunchPaths.Check(new LaunchSettings { ScreenshotPath = dir.File(file), Frames = 1 }, error, out _);
        Assert.Equal(accepted, ok);
        if (!accepted) Assert.Contains($"--screenshot: \"{dir.File(file)}\" cannot be written (its extension names no picture format", error.ToString());
    }

    [Fact]
    public void PathsAreCheckedAtStartNotAfterTheRun()
    {
        var dir = GameRun.NewDataDir();
        try
        {
            string badScript = Path.Combine(dir, "bad.json");
            File.WriteAllText(badScript, "{ \"events\": [ { \"time\": 1, \"tap\": true } ] }");
            // Sparse: nothing is written, but reading it whole would not fit in memory.
            string goodScript = Path.Combine(dir, "good.json");
            File.WriteAllText(goodScript, "{ \"events\": [] }");
            string hugeScript = Path.Combine(dir, "huge.json");
            // One byte past the limit, the smallest size that must be refused.
            using (var huge = File.Create(hugeScript)) huge.SetLength(Lanternfall.Engine.Hosting.InputScript.MaxFileBytes + 1);
            // Each case pairs the arguments with part of the expected message. The folder itself
            // serves as a path that exists but is not a file, and good.json as both script and
            // report shows that a run may not overwrite its own input.
            var cases = new (string[] Args, string Expected)[]
            {
                (["--script", Path.Combine(dir, "missing.json")], "missing.json: cannot be read"),
                (["--script", badScript], badScript + ": event 0: unknown field \"tap\""),
                (["--script", hugeScript], "huge.json: 512 MB is more than a script can be"),
                (["--script", dir], "cannot be read (it is a folder)"),
                // A device tells no size: counted as it is read, not read until memory runs out.
                (["--script", "/dev/zero"], "/dev/zero: it goes on past 512 MB, more than a script can be"),
                (["--script", goodScript, "--report", goodScript], "cannot be written (it is the --script file, which it would replace)"),
                (["--report", Path.Combine(dir, "no-such-folder", "r.json")], "does not exist"),
                (["--report", dir], "it is a folder"),
                (["--content", Path.Combine(dir, "no-content")], "is not a folder"),
            };
            foreach (var (args, expected) in cases)
            {
                // Not created here, so if it exists after the launch, the launcher made it before
                // it had finished checking.
                var dataDir = Path.Combine(dir, "data");
                var (status, lines) = Launch(["--headless", "--frames", "1", "--data-dir", dataDir, .. args]);
                Assert.Equal(2, status);
                Assert.Contains(expected, Assert.Single(lines));
                Assert.False(Directory.Exists(dataDir), "a refused run touched the data directory");
            }
            // No refused run left a report behind or removed a script. The names are sorted
            // because the file system promises no order.
            Assert.Equal(new[] { "bad.json", "good.json", "huge.json" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_blank_value_is_refused_and_a_window_screenshot_may_be_timed_in_seconds()
    {
        // Two spaces count as no value: Parse returns null and sets the status to 2.
        Assert.Null(CommandLine.Parse(["--scene", "  "], TextWriter.Null, out int blank));
        Assert.Equal(2, blank);
        var s = CommandLine.Parse(["--screenshot", "shot.png", "--seconds", "2"], TextWriter.Null, out int timed);
        Assert.Equal((0, "shot.png"), (timed, s.ScreenshotPath));
    }

    [Fact]
    public void GoodValuesReachTheSettings()
    {
        // Takes values on the edge of their ranges (5184000 frames, a size of 16384x100), which
        // must pass. The verbosity is matched without regard to case and stored in its proper
        // spelling, so "errors" becomes "Errors".
        var s = CommandLine.Parse(["--level", "3", "--frames", "5184000", "--seconds", "0.5", "--verbosity", "errors", "--seed", "-7", "--size", "16384x100"],
            TextWriter.Null, out int status);
        Assert.Equal(0, status);
        Assert.Equal((3, 5184000, 0.5, "Errors", -7, 16384, 100), (s.Level, s.Frames, s.Seconds, s.Verbosity, s.Seed, s.Width, s.Height));
    }

    [Fact]
    public void AVerbosityThatBypassesTheCommandLineIsAnErrorNotAQuietDefault()
    {
        // Set on the settings object, so the parser's check does not see it. The run still boots
        // and gets through a frame, and the mistake has to show up in the log as an error.
        using var run = GameRun.Boot(s => s.Verbosity = "Loud");
        run.RunFrames(1);
        Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("`Loud` is not a member of Verbosity"));
    }

    /// <summary>
    /// Runs the launcher in this process with a captured error writer. Lines are trimmed and empty
    /// ones dropped, so the final line break does not count as a line and Windows line endings do
    /// not matter.
    /// </summary>
    static (int Status, string[] Lines) Launch(string[] args)
    {
        var error = new StringWriter();
        int status = GameLauncher.Run(args, error);
        return (status, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
