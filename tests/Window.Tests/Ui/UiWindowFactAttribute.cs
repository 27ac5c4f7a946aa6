namespace Lanternfall.Window.Tests.Ui;

/// <summary>A UI window test: skipped, with the reason, when there is no display to open a window on.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a -s \"-screen 0 1280x2000x24\".";
    }

    static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
