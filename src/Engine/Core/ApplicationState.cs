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

    /// <summary>
    /// Raised once as the run ends (window closed, quit, signal, the headless run's last frame), before the final save:
    /// the last chance to write what the game still owes the store.
    /// </summary>
    public event Action Leaving;

    /// <summary>Raises <see cref="Leaving"/>; a handler that throws is logged and the others still run.</summary>
    public void Leave()
    {
        var handlers = Leaving;
        Leaving = null;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { EngineLog.Exception(e, "leaving"); }
        }
    }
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
