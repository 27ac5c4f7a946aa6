/*
 * Checks the renderer by letting a child process draw a scene and reading the PNG it saves. A test
 * names its files in the temporary folder, RunScene starts DemoProgram's scene command and insists
 * on exit code 0, and the test then samples pixels. Colours are compared with wide margins or
 * counted over areas, since lighting shifts them from their nominal values. The shading test takes
 * its probe points from ShadingScene, so scene and probes have to change together.
 */
using Xunit.Abstractions;

namespace Lanternfall.Window.Tests.Rendering;

/// <summary>Runs scenes in a real window (child process) and looks at the pictures.</summary>
public class SceneWindowTests : IDisposable
{
    readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit creates a new instance for each test, so the two tests get a TempDir of their own, and
    /// Dispose runs after each.
    /// </summary>
    readonly TempDir _dir = new("window");

    public SceneWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    WindowProcess.Result RunScene(params string[] args)
    {
        var result = WindowProcess.Run(args);
        // Written before the exit code is checked, so a failing child's log still reaches the test
        // output.
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        return result;
    }

    static double Luma((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    static bool Near((byte R, byte G, byte B) p, string hex, int tolerance)
    {
        // FromHex gives channels from 0 to 1, so they are scaled by 255 before the comparison. The
        // tolerance holds for each channel separately.
        var c = Lanternfall.Engine.Color.FromHex(hex);
        return Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;
    }

    [DisplayFact]
    public void Demo_scene_is_a_portrait_picture_in_the_palette_with_a_working_render_to_texture()
    {
        var shot = _dir.File("demo.png");
        var rtt = _dir.File("demo-rtt.png");
        // The capture component acts on frame count 10, so the run must last longer than that;
        // otherwise neither the second picture nor the line checked below would appear.
        var result = RunScene("demo", shot, "30", rtt);
        Assert.Contains("rtt-placeholder False", result.Output);

        var image = PngImage.Load(shot);
        Assert.Equal((462, 1000), (image.Width, image.Height));
        // Sky: deep blue at the top, lighter toward the horizon.
        Assert.True(Near(image.Pixel(231, 2), "#3A7BD5", 30), $"top of sky is {image.Pixel(231, 2)}");
        Assert.True(Luma(image.Pixel(231, 150)) > Luma(image.Pixel(231, 2)));

        int green = 0, violet = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image.Pixel(x, y);
                // Keeps the top five bits of each channel and packs them into one number, so that
                // nearly equal shades count once: (255, 128, 8) becomes 31, 16 and 1, packed as
                // 32257.
                distinct.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | p.B >> 3);
                if (p.G > p.R + 40 && p.G > p.B + 60) green++;
                if (y > 550 && p.B > p.G + 60 && p.R > p.G + 20) violet++;
            }
        Assert.True(distinct.Count > 300, $"only {distinct.Count} distinct colours");
        // Stepping by two both ways visits a quarter of the pixels, and a tenth of those must be
        // grass: 11550 of 115500 samples.
        Assert.True(green > image.Width * image.Height / 4 / 10, $"grass covers only {green} samples");
        Assert.True(violet > 200, $"the violet runner shows in only {violet} samples");

        var small = PngImage.Load(rtt);
        Assert.Equal((270, 480), (small.Width, small.Height));
        Assert.True(Near(small.Pixel(135, 1), "#3A7BD5", 30), $"top of the off-screen sky is {small.Pixel(135, 1)}");
        // The asphalt's nominal luma is about 66 and the grass's about 188, so 120 tells them
        // apart.
        Assert.True(Luma(small.Pixel(135, 470)) < 120, "the road should fill the bottom of the off-screen picture");
    }

    [DisplayFact]
    public void Lit_sphere_shows_shading_and_plus_x_lands_on_the_right_with_the_near_face_drawn()
    {
        var shot = _dir.File("shading.png");
        RunScene("shading", shot, "3");
        var image = PngImage.Load(shot);
        (byte R, byte G, byte B) At((float X, float Y) f) => image.Pixel((int)(f.X * image.Width), (int)(f.Y * image.Height));

        // The probes are fractions of the picture: in a 462 by 1000 image the lit side is read
        // near column 175, row 420.
        double lit = Luma(At(ShadingScene.LitSide)), dark = Luma(At(ShadingScene.DarkSide));
        Assert.True(lit > dark + 50, $"lit side {lit:F0} vs shaded side {dark:F0}");
        Assert.True(dark > 60, "ambient light keeps the shaded side visible");

        int redLeft = 0, redRight = 0;
        // The marker sits below the sphere, so the lower half is enough. Being unlit, it keeps a
        // pure red that the strict limits can pick out, and a single such pixel on the left would
        // mean a mirrored picture.
        for (int y = image.Height / 2; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                if (p.R > 200 && p.G < 40 && p.B < 40) { if (x < image.Width / 2) redLeft++; else redRight++; }
            }
        Assert.True(redRight > 1000 && redLeft == 0, $"the +X marker: {redLeft} red pixels left, {redRight} right");

        foreach (var (probe, box) in new[] { (ShadingScene.FacesProbe, "box"), (ShadingScene.MirroredFacesProbe, "mirrored box") })
        {
            var face = At(probe);
            Assert.True(face.G > 100 && face.B < 60, $"the {box}'s face toward the camera should be green, got {face}");
        }
    }
}
