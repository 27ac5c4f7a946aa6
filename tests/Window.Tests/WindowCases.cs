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
