namespace Lanternfall.Window.Tests;

/// <summary>
/// A test that needs a window: skipped, with the reason, when there is no display variable or when a window
/// cannot be opened on it (checked once per run in a child process).
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    static readonly Lazy<string> Reason = new(FindReason);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    internal static string SkipReason => Reason.Value;

    public DisplayFactAttribute()
    {
        if (Reason.Value != null) Skip = Reason.Value;
    }

    static string FindReason()
    {
        const string hint = " Run under xvfb-run -a -s \"-screen 0 1280x2000x24\".";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "No display: DISPLAY and WAYLAND_DISPLAY are unset." + hint;
        try
        {
            var probe = WindowProcess.Run("probe");
            return probe.ExitCode == 0 ? null : $"No window could be opened on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\"." + hint;
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or System.ComponentModel.Win32Exception)
        {
            return $"The window probe failed: {e.Message}." + hint;
        }
    }
}
