namespace Lanternfall.Window.Tests;

/// <summary>
/// Window tests that need the engine's objects to look at their picture run whole in a child process: the parent
/// test starts <c>case NAME ARGS…</c>, the child opens one window, checks the picture and exits 0, or prints the
/// failure and exits 1.
/// </summary>
public static class WindowCases
{
    static readonly Dictionary<string, Action<string[]>> Cases = new()
    {
        ["ui-demo"] = Ui.UiWindowTests.Case,
        ["screens"] = Screens.ScreensWindowTests.Case,
        ["shell-screens"] = Screens.ShellScreensWindowTests.Case,
    };

    /// <summary>One picture of a resize case: where, what, the window opened and the size it is dragged to.</summary>
    internal readonly record struct Picture(string Folder, string Name, int Width, int Height, (int Width, int Height)? ResizeTo)
    {
        public (int Width, int Height) Shown => ResizeTo ?? (Width, Height);
    }

    /// <summary>
    /// Runs case <paramref name="aCase"/> three times in children: portrait, then resized wider than portrait
    /// (letterboxed), then a tall narrow one; each picture is named after <paramref name="aName"/>.
    /// </summary>
    internal static void RunResized(string aCase, string aName)
    {
        using var dir = new TempDir("window");
        WindowProcess.RunCase(aCase, dir.Path, aName, "462", "1000");
        WindowProcess.RunCase(aCase, dir.Path, aName + "-wide", "462", "1000", "900", "820");
        WindowProcess.RunCase(aCase, dir.Path, aName + "-narrow", "360", "1000", "300", "900");
    }

    /// <summary>In the child, the arguments <see cref="RunResized"/> passes: FOLDER NAME WIDTH HEIGHT [RESIZED-WIDTH RESIZED-HEIGHT].</summary>
    internal static Picture PictureOf(string[] a) => new(a[0], a[1], int.Parse(a[2]), int.Parse(a[3]),
        a.Length > 5 ? (int.Parse(a[4]), int.Parse(a[5])) : null);

    public static int Run(string aName, string[] args)
    {
        if (!Cases.TryGetValue(aName, out var run))
        {
            Console.Error.WriteLine($"unknown window case \"{aName}\"; known: {string.Join(", ", Cases.Keys)}");
            return 2;
        }
        try
        {
            run(args);
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
