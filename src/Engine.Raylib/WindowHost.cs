using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Runs the world in a resizable portrait window: samples input once per frame (the left mouse button is the
/// finger, and so is a gamepad's A button), runs the frame, then draws the layers into the letterboxed viewport.
/// F11 toggles fullscreen, F12 saves a screenshot; closing the window tells the world it lost focus (its
/// chance to save) and ends the loop cleanly.
/// </summary>
public sealed class WindowHost
{
    static readonly Color Bars = Color.FromHex("#1F2437");
    World _world;
    readonly List<IRenderLayer> _layers = new();

    readonly SceneRenderLayer _sceneLayer = new();
    public SceneRenderLayer SceneLayer => _sceneLayer;
    RaylibAudio _audio;

    /// <summary>The 3D layer is built in; other layers (UI) are added with <see cref="AddLayer"/>.</summary>
    public WindowHost(World world = null)
    {
        _world = world;
        AddLayer(_sceneLayer);
    }

    /// <summary>The world to run; may be set after <see cref="Open"/> so the window appears before loading.</summary>
    public World World { get => _world; set => _world = value; }

    public void AddLayer(IRenderLayer layer)
    {
        _layers.Add(layer);
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Opens the window and shows a first cleared frame at once, before any content is loaded.</summary>
    public void Open(WindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        // A remembered placement is applied while the window is hidden, so it does not jump once shown.
        if (options.Placement != null) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Placement != null)
        {
            if (options.Placement() is WindowPlacement wanted) Place(wanted.FitTo(Monitors()));
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
            RL.PollInputEvents();
        }
        RL.BeginDrawing();
        FrameClear.ColorDepthStencil(ToRaylib(Bars));
        if (options.SplashColor is Color splash)
        {
            var vp = RenderViewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
            RL.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, ToRaylib(splash));
        }
        RL.EndDrawing();
        _options = options;
        OpenedAt = DateTime.UtcNow;
        WindowIcon.Apply();
        RenderTextures.Backend = new RaylibRenderTextures(_sceneLayer.Drawer);
    }

    WindowOptions _options;

    /// <summary>The options the window was opened with; frames and screenshot settings may change before <see cref="Run"/>.</summary>
    public WindowOptions Options => _options;

    static void Place(WindowPlacement p)
    {
        RL.SetWindowSize(p.Width, p.Height);
        if (p.X is int x && p.Y is int y) RL.SetWindowPosition(x, y);
    }

    static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Fills the monitor with the window (borderless, at the desktop's resolution, so nothing switches modes) or
    /// goes back to the window as it was; the game stays portrait and letterboxed either way.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) _windowed = CurrentPlacement();
        RL.ToggleBorderlessWindowed();
    }

    WindowPlacement _windowed;

    static WindowPlacement CurrentPlacement()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement(RL.GetScreenWidth(), RL.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    /// <summary>
    /// The window's size and position out of fullscreen when the loop ended, to be remembered for the next run;
    /// none when it ended minimised.
    /// </summary>
    public WindowPlacement? FinalPlacement { get; private set; }

    /// <summary>Runs at the start of every frame, before input is sampled, with the frame's number.</summary>
    public event Action<int> FrameStarting;

    /// <summary>Saves a PNG of the next frame drawn (as F12 does, to a path of the caller's).</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    string _screenshotRequest;
    readonly Finger _finger = new();

    /// <summary>Closes a window that will not run (the world failed to start).</summary>
    public void Close()
    {
        RenderTextures.Backend = null;
        RL.CloseWindow();
    }

    /// <summary>When <see cref="Open"/> had shown its first cleared frame, and when the first frame of the world followed.</summary>
    public DateTime OpenedAt { get; private set; }
    public DateTime FirstScenePresentedAt { get; private set; }

    public void Run()
    {
        foreach (var layer in _layers) layer.Load(_world);
        int frame = 0;
        int appliedFps = -1;
        while (!RL.WindowShouldClose() && !_world.Application.QuitRequested)
        {
            if (_world.Application.TargetFrameRate != appliedFps)
            {
                appliedFps = _world.Application.TargetFrameRate;
                RL.SetTargetFPS(appliedFps);
            }
            FrameStarting?.Invoke(frame);
            if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            var viewport = RenderViewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
            SampleInput(viewport);
            _world.RunFrame(frame == 0 ? 1.0 / 60.0 : RL.GetFrameTime());
            frame++;

            RL.BeginDrawing();
            FrameClear.ColorDepthStencil(ToRaylib(Bars));
            foreach (var layer in _layers) layer.Draw(_world, viewport);
            // Read back before the buffers swap, while the frame is still in the back buffer.
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            if (last && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
            if (RL.IsKeyPressed(KeyboardKey.F12)) _screenshotRequest ??= Path.Combine(_options.ScreenshotFolder, $"lanternfall-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            if (_screenshotRequest != null) { SaveScreenshot(_screenshotRequest); _screenshotRequest = null; }
            RL.EndDrawing();
            if (frame == 1) ReportStartUp();
            if (last) break;
            // The sound device can take a while to open, so it waits until the first frame is on screen.
            if (frame == 1) AudioModule.Backend = _audio = RaylibAudio.Open();
        }
        // A closing window is the desktop's way of sending the app away: the game saves what it saves then.
        _world.LoseFocus();
        FinalPlacement = RL.IsWindowMinimized() ? null : IsFullscreen ? _windowed : CurrentPlacement();
        AudioModule.Backend = null;
        _audio?.Dispose();
        RenderTextures.Backend = null;
        foreach (var layer in _layers) layer.Unload();
        RL.CloseWindow();
    }

    void ReportStartUp()
    {
        FirstScenePresentedAt = DateTime.UtcNow;
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        EngineLog.Info($"Window shown {(OpenedAt - started).TotalMilliseconds:F0} ms and first frame {(FirstScenePresentedAt - started).TotalMilliseconds:F0} ms after start");
    }

    void SampleInput(RenderViewport vp)
    {
        _world.Screen.SetSize(vp.Width, vp.Height);
        var mouse = RL.GetMousePosition();
        var local = new Vector2(mouse.X - vp.X, vp.Height - (mouse.Y - vp.Y));
        var (down, at) = _finger.Sample(RL.IsMouseButtonDown(MouseButton.Left), local,
            RL.IsGamepadAvailable(0) && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown), vp);
        _world.Input.SetPointer(down, at);
        _world.Input.AddScroll(RL.GetMouseWheelMove());
        foreach (var (key, code) in KeyMap.All) _world.Input.SetKey(key, RL.IsKeyDown(code));
        bool focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        _world.Application.IsFocused = focused;
    }

    /// <summary>Writes what is on screen now (the last drawn frame) as a PNG.</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, full);
        RL.UnloadImage(image);
        EngineLog.Info($"Screenshot saved to {full}");
    }

    /// <summary>The colour as Raylib bytes, its alpha multiplied by <paramref name="alpha"/>.</summary>
    internal static Raylib_cs.Color ToRaylib(Color c, float alpha = 1f) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A * alpha));
}
