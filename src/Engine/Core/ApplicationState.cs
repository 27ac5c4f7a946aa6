namespace Lanternfall.Engine;

/// <summary>Application-wide settings and facts the host provides.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = 60;
    public bool IsFocused { get; set; } = true;
    public string Version { get; set; } = "1.0.0";
    public string SystemLanguage { get; set; } = "English";
    public bool QuitRequested { get; private set; }
    /// <summary>Launch settings given on the command line, by flag name without dashes ("level", "clear-save").</summary>
    public Dictionary<string, string> LaunchOptions { get; } = new();
    public bool IsHeadless { get; set; }
    /// <summary>Whether the window shows the mouse cursor over the game (a scene drawing its own crosshair hides it).</summary>
    public bool CursorVisible { get; set; } = true;
    public void Quit() => QuitRequested = true;
}

public static class Application
{
    static ApplicationState S => World.Current.Application;

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool IsFocused => S.IsFocused;
    public static string Version => S.Version;
    public static string SystemLanguage => S.SystemLanguage;
    public static bool IsHeadless => S.IsHeadless;
    public static IReadOnlyDictionary<string, string> LaunchOptions => S.LaunchOptions;
    public static void Quit() => S.Quit();
}
