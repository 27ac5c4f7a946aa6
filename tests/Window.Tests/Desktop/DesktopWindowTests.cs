/*
 * Starts the game in child processes and checks how its window behaves as a desktop window. Most
 * tests go through Game, which has the driver act at fixed frames, and then read the driver's
 * printed lines and saved PNGs; the mid-level test starts the game's own DLL and sends it a signal
 * instead. Runs that share a data directory share remembered state, so the order of the runs
 * within a test matters. Near and ShareOf turn pictures into numbers by sampling one pixel column
 * at a time.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Window.Tests.Desktop;

/// <summary>The real game's window behaves like a desktop window: fullscreen and back, remembered placement, saves on leaving.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// The colour expected beside the letterboxed view, 31, 36, 55 in decimal. With the tolerance
    /// in Near it matches red 28 to 34, green 33 to 39 and blue 52 to 58.
    /// </summary>
    static readonly (int R, int G, int B) Bars = (0x1F, 0x24, 0x37);
    readonly string _folder = Directory.CreateTempSubdirectory("lanternfall-desktop-").FullName;
    /// <summary>
    /// The same path for the whole test, so a second run finds what the first one saved. xUnit
    /// makes a new instance per test, so nothing carries over from one test to another.
    /// </summary>
    string DataDir => Path.Combine(_folder, "data");

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    static WindowProcess.Result Game(params string[] args)
    {
        // Words before "--" choose the driver's action and those after it go to the game:
        // Game("report", "--", "--frames", "5") runs "drive report -- --frames 5".
        var run = WindowProcess.Run(new[] { "drive" }.Concat(args).ToArray());
        Assert.True(run.ExitCode == 0, $"the game failed (exit code {run.ExitCode}):\n{run.Output}");
        return run;
    }

    [DisplayFact]
    public void Fullscreen_fills_the_monitor_portrait_and_letterboxed_and_comes_back_to_the_window()
    {
        // The driver's last act is the picture at frame 60, so the run has to last longer than
        // that.
        var run = Game("fullscreen", _folder, "--", "--size", "462x1000", "--frames", "70", "--data-dir", DataDir);
        // The driver prints this line once the window is ready. Without it the groups are empty
        // and int.Parse throws, which fails the test.
        var monitor = Regex.Match(run.Output, @"monitor (\d+)x(\d+)");
        var (mw, mh) = (int.Parse(monitor.Groups[1].Value), int.Parse(monitor.Groups[2].Value));

        var full = PngImage.Load(Path.Combine(_folder, "fullscreen.png"));
        Assert.Equal((mw, mh), (full.Width, full.Height));
        // The expected view is computed by the engine's own Fit for the monitor's size, so the
        // checks below test that the drawing agrees with it.
        var vp = RenderViewport.Fit(mw, mh);
        Assert.True(vp.Height > vp.Width, $"the game's view {vp.Width}x{vp.Height} is not portrait");
        Assert.True(vp.X > 0, "this monitor is too narrow to show bars; run under a wider virtual screen");
        // Two columns in each bar, a few pixels in from its edges. For a view 500 wide at X 710 on
        // a 1920 wide monitor they are 2, 707, 1212 and 1917. The share is compared at two
        // decimals, so a rare odd pixel is tolerated.
        foreach (int x in new[] { 2, vp.X - 3, vp.X + vp.Width + 2, mw - 3 })
            Assert.Equal(1.0, ShareOf(full, x, p => Near(p, Bars)), 2);
        // Both edges and the centre of the view. The game may draw some pixels close to the bar
        // colour itself, hence 0.9 and not 1.
        foreach (int x in new[] { vp.X + 3, vp.X + vp.Width / 2, vp.X + vp.Width - 4 })
            Assert.True(ShareOf(full, x, p => !Near(p, Bars)) > 0.9, $"column {x} of the game's view shows the bars");

        var back = PngImage.Load(Path.Combine(_folder, "windowed.png"));
        Assert.Equal((462, 1000), (back.Width, back.Height));
        Assert.True(ShareOf(back, 2, p => !Near(p, Bars)) > 0.9, "the window came back with bars");
    }

    [DisplayFact]
    public void The_game_reopens_at_the_size_and_place_it_was_closed_at()
    {
        // The move happens at frame 10; the remaining frames let it take effect before the run
        // ends and the placement is saved.
        Game("move", "520", "880", "37", "45", "--", "--frames", "30", "--data-dir", DataDir);
        var shot = Path.Combine(_folder, "reopened.png");
        // No --size here, so the size and place can only come from the data directory of the run
        // before.
        var run = Game("report", "--", "--frames", "5", "--screenshot", shot, "--data-dir", DataDir);
        Assert.Contains("window 520x880 at 37,45", run.Output);
        var image = PngImage.Load(shot);
        Assert.Equal((520, 880), (image.Width, image.Height));

        // An explicit size wins for this run; the place is still the remembered one.
        run = Game("report", "--", "--frames", "5", "--size", "400x700", "--data-dir", DataDir);
        Assert.Contains("window 400x700 at 37,45", run.Output);
    }

    [DisplayFact]
    public void A_size_larger_than_every_monitor_opens_at_the_monitors_size_and_the_log_says_so()
    {
        var run = Game("report", "--", "--frames", "5", "--size", "16000x16000", "--data-dir", DataDir);
        var monitor = Regex.Match(run.Output, @"monitor (\d+)x(\d+)");
        string size = $"{monitor.Groups[1].Value}x{monitor.Groups[2].Value}";
        Assert.Contains($"window {size} at", run.Output);
        Assert.Contains($"The window size 16000x16000 does not fit between the smallest window (180x320) and the largest monitor ({size}); the window opens at {size}.", run.Output);
    }

    [DisplayFact]
    public void Ending_the_game_mid_level_saves_what_the_game_saves_on_leaving()
    {
        // SIGTERM once the level is up (as `kill` or a logout sends it) leaves the loop as the close button does.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started without the driver. "dotnet exec" hosts the game in its own process, so game.Id
        // below is the process that has to receive the signal.
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Lanternfall.dll"), "--data-dir", DataDir }) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var loaded = new TaskCompletionSource();
        // Runs on a reader thread, while the test waits on the task. TrySetResult accepts a second
        // matching line, where SetResult would throw.
        game.OutputDataReceived += (_, e) => { if (e.Data != null && LevelLoaded.IsMatch(e.Data)) loaded.TrySetResult(); };
        // Standard error is redirected, so it must be drained even though nobody reads it: a full
        // pipe would block the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(loaded.Task.Wait(60_000), "no level loaded within 60 s");
            // Signal 15 is SIGTERM; kill returns 0 when the signal could be sent.
            Assert.Equal(0, kill(game.Id, 15));
            Assert.True(game.WaitForExit(Bounded.ChildLimit), "the game did not end after SIGTERM");
        }
        finally
        {
            // After a failed assertion the game may still be running and would otherwise outlive
            // the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, game.ExitCode);

        // The reminders are scheduled when the game loses focus: leaving counts as that.
        var reminders = File.ReadAllText(Path.Combine(DataDir, "notifications.json"));
        Assert.Contains("\"short_notify\"", reminders);
        Assert.Contains("\"long_notify\"", reminders);
        Assert.Contains("\"window.width\"", File.ReadAllText(Path.Combine(DataDir, "preferences.json")));
    }

    [DisplayFact]
    public void A_minimised_window_keeps_running_its_frames_so_it_hears_it_was_sent_away_and_can_be_ended()
    {
        // Else the window library waits for a window event inside its input poll while minimised (seen under a
        // window manager: no focus loss until restored, and SIGTERM hung the run). Xvfb alone cannot minimise.
        var run = Game("report", "--", "--frames", "5", "--data-dir", DataDir);
        Assert.Contains("runs while minimised: True", run.Output);
    }

    [DisplayFact]
    public void A_sigterm_or_sighup_while_the_game_starts_ends_it_as_leaving_does_without_telling_unstarted_parts_it_lost_focus()
    {
        foreach (var signal in new[] { "15", "1" })
        {
            // A directory for each signal, else the preferences saved after the first would
            // satisfy the check for the second.
            string dataDir = Path.Combine(_folder, "signal-" + signal);
            var run = Game("signal", signal, "--", "--seconds", "60", "--data-dir", dataDir);
            Assert.DoesNotContain("warning", run.Output);
            Assert.True(File.Exists(Path.Combine(dataDir, "preferences.json")), $"nothing was saved after signal {signal}");
        }
    }

    /// <summary>
    /// Only scenes under Levels/ count, so the loading of another scene does not trigger the signal
    /// early.
    /// </summary>
    static readonly Regex LevelLoaded = new(@"Scene `Levels/[^`]+` loaded");

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c) =>
        Math.Abs(p.R - c.R) <= 3 && Math.Abs(p.G - c.G) <= 3 && Math.Abs(p.B - c.B) <= 3;

    static double ShareOf(PngImage image, int x, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, n = 0;
        // Samples every fourth row from the top, so 1000 rows give 250 samples.
        for (int y = 0; y < image.Height; y += 4, n++) if (test(image.Pixel(x, y))) hits++;
        return hits / (double)n;
    }
}
