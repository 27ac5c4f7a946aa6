using Xunit.Abstractions;

namespace Lanternfall.Window.Tests.Ragdoll;

/// <summary>
/// The ragdoll demo in a real window: the character on the left stands, lies on the ground after the thrown box
/// has hit it, and stands again after its get-up; its teal figure is measured in each picture (taken by
/// <see cref="RagdollFallsProgram"/> when the character reaches each state).
/// </summary>
public class RagdollFallsWindowTests : IDisposable
{
    readonly ITestOutputHelper _output;
    readonly TempDir _dir = new("window");

    public RagdollFallsWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    /// <summary>The hit character's teal (lit or in shade); the sky, the grass and the others' violet and pink are not.</summary>
    static bool Teal((byte R, byte G, byte B) p) => p.R < 90 && p.G > p.R + 50 && p.B > p.R + 40 && p.G >= p.B - 10;

    /// <summary>Bounding box of the teal pixels: (width, height, bottom) in pixels.</summary>
    static (int Width, int Height, int Bottom) Figure(PngImage image)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (Teal(image.Pixel(x, y)))
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        return maxX < 0 ? (0, 0, 0) : (maxX - minX + 1, maxY - minY + 1, maxY);
    }

    ((int Width, int Height, int Bottom), PngImage) Measure(string shot)
    {
        var image = PngImage.Load(Path.Combine(_dir.Path, shot + ".png"));
        return (Figure(image), image);
    }

    [DisplayFact]
    public void The_hit_figure_stands_tall_lies_wide_on_the_ground_and_stands_tall_again()
    {
        var run = WindowProcess.Run("ragdoll-falls", _dir.Path);
        _output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        var (a, _) = Measure("standing");
        var lying = Enumerable.Range(1, RagdollFallsProgram.LyingTimes.Length).Select(i => Measure("lying" + i)).ToArray();
        var (c, _) = Measure("again");
        _output.WriteLine($"standing {a}, lying {string.Join(", ", lying.Select(l => l.Item1))}, standing again {c}");
        Assert.True(a.Height > a.Width * 1.5, $"standing figure {a.Width}x{a.Height}");
        // The median of the lying frames: one frame with a limb still settling must not decide.
        var (b, picture) = lying.OrderBy(l => l.Item1.Width / (double)Math.Max(1, l.Item1.Height)).ElementAt(lying.Length / 2);
        Assert.True(b.Width > b.Height * 1.2, $"lying figure {b.Width}x{b.Height}");
        Assert.True(b.Bottom > a.Bottom - picture.Height / 10 && b.Height < a.Height / 2, $"the lying figure is not down on the ground: {b}, standing {a}");
        Assert.True(c.Height > c.Width * 1.5, $"figure after the get-up {c.Width}x{c.Height}");
    }
}
