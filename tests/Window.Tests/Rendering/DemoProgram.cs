using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Window.Tests.Rendering;

/// <summary>
/// The child process of the window tests (raylib opens one window per process):
/// <c>dotnet exec Lanternfall.Window.Tests.dll demo|shading SHOT.png FRAMES [RTT.png]</c> shows a scene,
/// saves the last frame, optionally a render-to-texture image, and prints timings; <c>probe</c> only checks that a
/// window opens; <c>case NAME ARGS…</c> runs one of the <see cref="WindowCases"/>; <c>ragdoll-falls FOLDER</c> is the
/// ragdoll demo's (see RagdollFallsProgram); <c>game ARGS</c> runs the game's own command line; <c>drive …</c> runs
/// it and acts on its window (see GameWindowDriver).
/// </summary>
public static class DemoProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "probe") return Probe();
        if (args.Length == 1 && args[0] == "hang") return Hang();
        if (args.Length >= 2 && args[0] == "case") return WindowCases.Run(args[1], args[2..]);
        if (args.Length > 0 && args[0] == "drive") return Desktop.GameWindowDriver.Main(args);
        if (args.Length == 2 && args[0] == "ragdoll-falls") return Ragdoll.RagdollFallsProgram.Run(args[1]);
        if (args.Length > 0 && args[0] == "game") return Lanternfall.Program.Main(args[1..]);
        if (args.Length < 3 || (args[0] != "demo" && args[0] != "shading"))
        {
            Console.Error.WriteLine("usage: demo|shading SHOT.png FRAMES [RTT.png]");
            return 2;
        }
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine($"main-ms {(DateTime.UtcNow - started).TotalMilliseconds:F0}");
        var window = new WindowHost();
        window.Open(new WindowOptions { Width = 462, Height = 1000, Frames = int.Parse(args[2]), ScreenshotPath = args[1] });
        var world = new World();
        world.Random.Seed(1);
        window.World = world;
        if (args[0] == "demo") DemoScene.Build(world); else ShadingScene.Build(world);
        if (args.Length > 3)
        {
            var capture = new SceneObject("Capture").AddComponent<CaptureOnce>();
            capture.Path = args[3];
        }
        Console.WriteLine($"built-ms {(DateTime.UtcNow - started).TotalMilliseconds:F0}");
        window.Run();
        Console.WriteLine($"opened-ms {(window.OpenedAt - started).TotalMilliseconds:F0}");
        Console.WriteLine($"first-scene-frame-ms {(window.FirstScenePresentedAt - started).TotalMilliseconds:F0}");
        return 0;
    }

    // A child that never ends, for the test that a hung child is killed and reported with its output.
    static int Hang()
    {
        Console.WriteLine("hanging on purpose");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    // Exit code 0 when a window can be opened on this display, 3 when not.
    static int Probe()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, "probe");
        bool ready = Raylib_cs.Raylib.IsWindowReady();
        if (ready) Raylib_cs.Raylib.CloseWindow();
        return ready ? 0 : 3;
    }

    sealed class CaptureOnce : Behaviour
    {
        public string Path;

        protected override void OnFrame()
        {
            if (Time.FrameCount != 10) return;
            var image = RenderTextures.RenderCamera(Camera.Main, 270, 480);
            image.SavePng(Path);
            Console.WriteLine($"rtt-placeholder {image.IsPlaceholder}");
        }
    }
}
