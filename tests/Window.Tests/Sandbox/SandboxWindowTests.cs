using System.Diagnostics;
using Xunit.Abstractions;

namespace Lanternfall.Window.Tests.Sandbox;

/// <summary>The executable shows the sandbox scene in a real window; the last frame is looked at.</summary>
public class SandboxWindowTests
{
    readonly ITestOutputHelper _output;
    // A folder of this run's own: the game refuses a data directory that another run (a parallel test run) holds.
    readonly string _folder = Directory.CreateTempSubdirectory("lanternfall-sandbox-").FullName;

    public SandboxWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>Runs the game executable (copied next to this assembly) in its own process, as a player would.</summary>
    (int ExitCode, string Output) RunGame(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Lanternfall.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish in 90 s");
        }
        var output = stdout.Result + stderr.Result;
        foreach (var line in output.Split('\n')) if (!line.StartsWith("ALSA lib")) _output.WriteLine(line);
        return (process.ExitCode, output);
    }

    static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    static double Luma((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    [DisplayFact]
    public void Sandbox_shows_a_shaded_scene_with_the_road_and_the_violet_runner()
    {
        var shot = Path.Combine(_folder, "sandbox.png");
        var dataDir = Path.Combine(_folder, "sandbox-data");
        File.Delete(shot);
        var (exitCode, _) = RunGame("--scene", "Sandbox", "--frames", "180", "--screenshot", shot, "--data-dir", dataDir);
        Assert.Equal(0, exitCode);

        var image = PngImage.Load(shot);
        Assert.Equal((462, 1000), (image.Width, image.Height));
        int asphalt = 0, violet = 0, samples = 0;
        double sum = 0, sumSquares = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image.Pixel(x, y);
                samples++;
                double l = Luma(p);
                sum += l;
                sumSquares += l * l;
                distinct.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | p.B >> 3);
                if (Near(p, (0x3D, 0x42, 0x50), 28)) asphalt++;
                if (p.B > p.G + 60 && p.R > p.G + 20) violet++;
            }
        double spread = Math.Sqrt(sumSquares / samples - (sum / samples) * (sum / samples));
        _output.WriteLine($"distinct {distinct.Count}, luma spread {spread:F1}, asphalt {asphalt}, violet {violet} of {samples}");
        Assert.True(distinct.Count > 250, $"only {distinct.Count} distinct colours: the picture is flat");
        Assert.True(spread > 25, $"brightness barely varies ({spread:F1}): nothing is lit and shaded");
        Assert.True(asphalt > samples / 20, $"the road's asphalt shows in only {asphalt} of {samples} samples");
        Assert.True(violet > 80, $"the violet runner shows in only {violet} samples");
    }
}
