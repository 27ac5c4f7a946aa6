/*
 * Plays the ragdoll playground from a fixed script in a child process and checks its last frame.
 * Script builds the input, the game saves the picture, and the test counts pixels of each box's
 * colour inside the region where that box belongs.
 */
using Xunit.Abstractions;

namespace Lanternfall.Window.Tests.Ragdoll;

/// <summary>The ragdoll playground in a real window: a scripted kill, and the help box and hit texts in the last frame.</summary>
public class PlaygroundWindowTests
{
    readonly ITestOutputHelper _output;

    public PlaygroundWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Used for both the script's steps and --frames, so the run ends with the script. The last
    /// event is at frame 176, which leaves 54 frames before the picture.
    /// </summary>
    const int Frames = 230;

    // R knocks the player down; two shots at it kill it (the damage box and the XP box show).
    static string Script() =>
        """{ "seed": 3, "events": [ { "frame": 0, "pointer": "move", "x": 0.45, "y": 0.5 }, { "frame": 60, "key": "R" }, { "frame": 61, "key": "R", "held": false },""" +
        """ { "frame": 150, "pointer": "down", "x": 0.45, "y": 0.5 }, { "frame": 151, "pointer": "up", "x": 0.45, "y": 0.5 },""" +
        """ { "frame": 175, "pointer": "down", "x": 0.45, "y": 0.5 }, { "frame": 176, "pointer": "up", "x": 0.45, "y": 0.5 } ],""" +
        """ "steps": [""" + string.Join(",", Enumerable.Repeat("0.0166666667", Frames)) + "] }";

    [DisplayFact]
    public void The_help_box_the_damage_and_the_XP_boxes_are_drawn_where_they_belong()
    {
        using var dir = new TempDir("window");
        var script = dir.File("kill.json");
        File.WriteAllText(script, Script());
        var shot = dir.File("playground.png");
        var run = WindowProcess.RunGame("--scene", "Demo/Ragdoll", "--script", script, "--frames", Frames.ToString(), "--screenshot", shot,
            "--data-dir", dir.File("data"));
        _output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);

        var image = PngImage.Load(shot);
        // The regions below are written for a picture 960 pixels high. At 1000 high the scale is
        // about 1.04, so x 200 becomes column 208.
        float k = image.Height / 960f;
        int Count(int left, int top, int right, int bottom, Func<(byte R, byte G, byte B), bool> match)
        {
            int n = 0;
            for (int y = (int)(top * k); y < (int)(bottom * k); y++)
                for (int x = (int)(left * k); x < (int)(right * k); x++)
                    if (match(image.Pixel(x, y))) n++;
            return n;
        }
        // Scaled in both directions, so the pixel thresholds grow with the picture as the boxes
        // do.
        int area(int w, int h) => (int)(w * k * h * k);
        int white = Count(10, 10, 200, 140, p => p.R > 235 && p.G > 235 && p.B > 235);
        // Dark pixels in the same region as the white panel, which is how its text is told from an
        // empty box.
        int ink = Count(10, 10, 200, 140, p => p.R < 120 && p.G < 120 && p.B < 140);
        int green = Count(5, 480, 105, 512, p => p.G > 170 && p.R < 100 && p.B < 150);
        int red = Count(0, 0, image.Width, image.Height / 2 + 20, p => p.R > 230 && p.G < 120 && p.B < 120);
        _output.WriteLine($"help white {white}, ink {ink}; xp green {green}; damage red {red}");
        // Each threshold is a share of the box's area. At scale 1 the panel needs over 12350 white
        // pixels, its text over 494, the XP box over 1600 and the damage box over 1066.
        Assert.True(white > area(190, 130) / 2, "the help box's panel is missing");
        Assert.True(ink > area(190, 130) / 50, "the help box has no text");
        Assert.True(green > area(100, 32) / 2, "no XP box at the left edge, half-way down");
        Assert.True(red > area(100, 32) / 3, "no damage box");
    }
}
