/*
 * Checks how launch settings become a frame limit and a screenshot folder, and that a bad script
 * or hash interval is refused with status 2.
 */
namespace Lanternfall.Game.Tests.Shell;

public class GameLauncherTests
{
    /// <summary>
    /// A frame count above zero wins over seconds: 30 with 2.0 gives 30. Otherwise a second counts
    /// as 60 frames, and 0.001 is rounded up to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2.0, 120)]
    [InlineData(30, 2.0, 30)]
    [InlineData(0, 0.0, 0)]
    [InlineData(0, 0.001, 1)]
    public void A_window_run_stops_after_frames_else_seconds(int frames, double seconds, int expected)
    {
        var options = GameLauncher.WindowOptionsFor(new LaunchSettings { Frames = frames, Seconds = seconds }, "data");
        Assert.Equal(expected, options.Frames);
        Assert.Equal(Path.Combine("data", "screenshots"), options.ScreenshotFolder);
    }

    [Fact]
    public void A_bad_script_fails_before_the_session_touches_the_data_directory()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternfall-game-" + Guid.NewGuid().ToString("N")[..8]);
        // The script path lies in a folder that does not exist, so reading it must fail.
        var settings = new LaunchSettings { Headless = true, DataDir = dataDir, ScriptPath = Path.Combine(dataDir, "missing.json") };
        Assert.Equal(2, GameLauncher.Run(settings));
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void Hashing_every_zero_frames_is_refused()
    {
        Assert.Null(CommandLine.Parse(["--headless", "--hash-every", "0"], TextWriter.Null, out int status));
        Assert.Equal(2, status);
    }
}
