namespace Lanternfall.Engine;

/// <summary>Where the game keeps its preferences, log and service records.</summary>
public static class DataDirectory
{
    public const string AppFolder = "Lanternfall";

    /// <summary>The override when given, else the platform's user data folder (XDG on Linux).</summary>
    public static string Resolve(string overridePath = null)
    {
        if (!string.IsNullOrEmpty(overridePath)) return Path.GetFullPath(overridePath);
        if (OperatingSystem.IsLinux())
        {
            string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A relative XDG_DATA_HOME is to be ignored: it would move the save with the working directory.
            return Path.GetFullPath(Path.Combine(Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), AppFolder));
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolder);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
    }
}
