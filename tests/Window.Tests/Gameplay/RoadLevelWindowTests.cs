/*
 * Plays level 3 from a script in a child process, saves the last frame and judges it by counting
 * pixels of the runner's and the press's colours. RunGame starts the process and logs its output;
 * the test writes the script, loads the picture and measures it.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Lanternfall.Window.Tests.Gameplay;

/// <summary>A road level in the real window, the runner running toward the press: both must be on screen and readable.</summary>
public class RoadLevelWindowTests
{
    readonly ITestOutputHelper _output;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-road-window-" + Guid.NewGuid().ToString("N")[..8]);

    public RoadLevelWindowTests(ITestOutputHelper output) => _output = output;

    (int ExitCode, string Output) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanternfall.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs, since a full pipe would stall it until the
        // time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Bounded.ChildLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {Bounded.ChildLimit.TotalSeconds:0} s");
        }
        var output = stdout.Result + stderr.Result;
        foreach (var line in output.Split('\n')) if (!line.StartsWith("ALSA lib")) _output.WriteLine(line);
        return (process.ExitCode, output);
    }

    // Lit, shaded and fogged, the runner stays violet and the press amber.
    static bool Violet((byte R, byte G, byte B) p) => p.B > p.R + 20 && p.R > p.G + 25 && p.B > 150;
    /// <summary>
    /// Cannot overlap with Violet, which needs blue above 150 where this needs it below 100. For
    /// example (200, 150, 60) is amber.
    /// </summary>
    static bool Amber((byte R, byte G, byte B) p) => p.R > 150 && p.G > p.B + 50 && p.R > p.G + 20 && p.B < 100;

    [DisplayFact]
    public void The_runner_and_the_press_ahead_are_on_screen_mid_run()
    {
        Directory.CreateDirectory(_folder);
        var shot = Path.Combine(_folder, "level3.png");
        var script = Path.Combine(_folder, "hold.json");
        // Fixed 1/60 s steps, so the picture does not depend on how busy the machine is.
        var steps = string.Join(", ", Enumerable.Repeat("0.0166666667", 300));
        // The 300 steps make 5 s of game time. The pointer goes down at 2 s and no event lifts it,
        // so it is held for the last 3 s.
        File.WriteAllText(script, $$"""{ "events": [ { "time": 2.0, "pointer": "down" } ], "steps": [ {{steps}} ] }""");
        var (exitCode, _) = RunGame("--level", "3", "--clear-save", "--frames", "300", "--script", script, "--screenshot", shot,
            "--data-dir", Path.Combine(_folder, "data"));
        Assert.Equal(0, exitCode);

        var image = PngImage.Load(shot);
        // These start values let the first violet pixel set both rows. With none found, the count
        // check fails before the height is looked at.
        int violet = 0, amber = 0, top = int.MaxValue, bottom = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                // Amber is counted over the whole picture, so this stands before the line that
                // skips the top quarter for violet.
                if (Amber(p)) amber++;
                // The runner is below the HUD's top block, whose progress bar is violet too.
                if (y < image.Height / 4 || !Violet(p)) continue;
                violet++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        _output.WriteLine($"violet {violet} px over rows {top}..{bottom}, amber {amber} px");
        Assert.True(violet > 1500, $"the runner covers {violet} px");
        Assert.True(bottom - top >= 60, $"the runner is {bottom - top} px tall");
        Assert.True(amber > 5000, $"the press covers {amber} px");
        // Reached only when the assertions hold, so a failed run leaves its script and picture in
        // the folder.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
