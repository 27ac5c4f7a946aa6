using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;

namespace Lanternfall;

/// <summary>Chooses a host, builds the world and runs the start scene.</summary>
public static class GameLauncher
{
    public static int Run(LaunchSettings settings)
    {
        var dataDir = DataDirectory.Resolve(settings.DataDir);
        // The window comes first so the player sees it at once; the world and content load after.
        WindowHost window = null;
        if (!settings.Headless)
        {
            window = new WindowHost();
            window.Open(new WindowOptions
            {
                Width = settings.Width, Height = settings.Height, Frames = settings.Frames,
                ScreenshotPath = settings.ScreenshotPath, ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            });
        }

        var memoryLog = new MemoryLogSink();
        using var session = GameSession.Create(settings, dataDir, memoryLog);
        if (session == null) return 1;

        if (settings.Headless)
        {
            InputScript script = null;
            if (settings.ScriptPath != null)
            {
                try { script = InputScript.Load(settings.ScriptPath); }
                catch (Exception e) when (e is FormatException or IOException)
                {
                    Console.Error.WriteLine($"--script: {e.Message}");
                    return 2;
                }
            }
            var host = new HeadlessHost(session.World);
            var options = new HeadlessOptions { Frames = settings.Frames, Seconds = settings.Seconds > 0 ? settings.Seconds : (settings.Frames > 0 ? 0 : 5), Script = script };
            host.Run(options);
            session.Shutdown();
            if (settings.ReportPath != null) RunReport.Write(settings.ReportPath, RunReport.Build(session.World, host, memoryLog));
            return 0;
        }

        window.World = session.World;
        window.AddLayer(new UiRenderLayer());
        window.Run();
        session.Shutdown();
        return 0;
    }
}
