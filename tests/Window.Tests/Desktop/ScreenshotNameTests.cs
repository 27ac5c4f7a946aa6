using Lanternfall.Engine.Raylib;
using Lanternfall.Tests;

namespace Lanternfall.Window.Tests.Desktop;

/// <summary>F12 names its pictures by the second; presses within one second each get a file of their own.</summary>
public class ScreenshotNameTests
{
    [Fact]
    public void Presses_within_one_second_never_name_an_earlier_picture()
    {
        using var dir = new TempDir("shots");
        var at = new DateTime(2026, 12, 24, 13, 48, 5);
        var names = new List<string>();
        for (int press = 0; press < 3; press++)
        {
            string path = WindowHost.NewScreenshotPath(dir.Path, at);
            File.WriteAllText(path, "png");
            names.Add(Path.GetFileName(path));
        }
        Assert.Equal(new[] { "lanternfall-20261224-134805.png", "lanternfall-20261224-134805-2.png", "lanternfall-20261224-134805-3.png" }, names);
    }
}
