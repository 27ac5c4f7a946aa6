using Lanternfall.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Window.Tests.Desktop;

/// <summary>
/// The child process that plays the real game in a window and acts on it at fixed frames, as a player would:
/// <c>drive fullscreen DIR -- GAME ARGS</c> toggles fullscreen (frame 20), saves DIR/fullscreen.png (frame 40),
/// toggles back (frame 41) and saves DIR/windowed.png (frame 60); <c>drive move W H X Y -- GAME ARGS</c> resizes
/// and moves the window at frame 10; <c>drive report -- GAME ARGS</c> prints where the window is at frame 3
/// and whether it keeps running when minimised;
/// <c>drive signal N -- GAME ARGS</c> sends itself signal N once the window is open, before its first frame, and
/// gives the signal a second to arrive; <c>drive fault N -- GAME ARGS</c> throws out of the frame loop at frame N.
/// Prints the monitor's size.
/// </summary>
public static class GameWindowDriver
{
    public static int Main(string[] args)
    {
        int split = Array.IndexOf(args, "--");
        if (args.Length < 2 || split < 0) return Usage();
        var gameArgs = args[(split + 1)..];
        var action = args[1..split];
        Action<WindowHost, int> act = action switch
        {
            ["fullscreen", var dir] => (host, frame) =>
            {
                if (frame == 20 || frame == 41) host.ToggleFullscreen();
                if (frame == 40) host.RequestScreenshot(Path.Combine(dir, "fullscreen.png"));
                if (frame == 60) host.RequestScreenshot(Path.Combine(dir, "windowed.png"));
            },
            ["move", var w, var h, var x, var y] => (_, frame) =>
            {
                if (frame != 10) return;
                RL.SetWindowSize(int.Parse(w), int.Parse(h));
                RL.SetWindowPosition(int.Parse(x), int.Parse(y));
            },
            ["report"] => (_, frame) =>
            {
                if (frame != 3) return;
                var at = RL.GetWindowPosition();
                Console.WriteLine($"window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} at {at.X},{at.Y}");
                Console.WriteLine($"runs while minimised: {RL.IsWindowState(Raylib_cs.ConfigFlags.AlwaysRunWindow)}");
            },
            ["signal", _] => (_, _) => { },
            ["fault", var at] => (_, frame) =>
            {
                if (frame == int.Parse(at)) throw new InvalidOperationException("a fault in the frame loop");
            },
            _ => null,
        };
        if (act == null) return Usage();
        GameLauncher.WindowReady = host =>
        {
            int monitor = RL.GetCurrentMonitor();
            Console.WriteLine($"monitor {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)}");
            host.FrameStarting += frame => act(host, frame);
            if (action is ["signal", var signal])
            {
                kill(Environment.ProcessId, int.Parse(signal));
                Thread.Sleep(1000);
            }
        };
        return Program.Main(gameArgs);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int kill(int pid, int signal);

    static int Usage()
    {
        Console.Error.WriteLine("usage: drive fullscreen DIR | move W H X Y | report | signal N | fault N -- GAME ARGS");
        return 2;
    }
}
