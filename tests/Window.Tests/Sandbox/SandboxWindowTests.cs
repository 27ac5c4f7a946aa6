/*
 * Runs the game itself on the Sandbox scene for 180 frames and judges the screenshot by
 * statistics. One pass over every second pixel in both directions gathers the number of shades,
 * the spread of brightness and the counts of road and runner colours. The limits apply to the
 * whole picture rather than to fixed points, so small shifts of the scene do not matter.
 */
using Xunit.Abstractions;

namespace Lanternfall.Window.Tests.Sandbox;

/// <summary>The executable shows the sandbox scene in a real window; the last frame is looked at.</summary>
public class SandboxWindowTests
{
    readonly ITestOutputHelper _output;

    public SandboxWindowTests(ITestOutputHelper output) => _output = output;

    static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    static double Luma((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    [DisplayFact]
    public void Sandbox_shows_a_shaded_scene_with_the_road_and_the_violet_runner()
    {
        using var dir = new TempDir("window");
        var shot = dir.File("sandbox.png");
        var run = WindowProcess.RunGame("--scene", "Sandbox", "--frames", "180", "--screenshot", shot, "--data-dir", dir.File("data"));
        // Logged before the exit code is checked, so the output of a failed run is kept.
        _output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);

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
                // The nominal asphalt is (61, 66, 80); the tolerance accepts red 33 to 89, green
                // 38 to 94 and blue 52 to 108, which leaves room for light and shadow.
                if (Near(p, (0x3D, 0x42, 0x50), 28)) asphalt++;
                if (p.B > p.G + 60 && p.R > p.G + 20) violet++;
            }
        // Standard deviation as the root of the mean square less the squared mean. Half the
        // samples at 50 and half at 150 give 12500 - 10000, so a spread of 50; a single flat tone
        // gives 0.
        double spread = Math.Sqrt(sumSquares / samples - (sum / samples) * (sum / samples));
        _output.WriteLine($"distinct {distinct.Count}, luma spread {spread:F1}, asphalt {asphalt}, violet {violet} of {samples}");
        Assert.True(distinct.Count > 250, $"only {distinct.Count} distinct colours: the picture is flat");
        Assert.True(spread > 25, $"brightness barely varies ({spread:F1}): nothing is lit and shaded");
        // A twentieth of the samples: 5775 of 115500 at this size.
        Assert.True(asphalt > samples / 20, $"the road's asphalt shows in only {asphalt} of {samples} samples");
        Assert.True(violet > 80, $"the violet runner shows in only {violet} samples");
    }
}
