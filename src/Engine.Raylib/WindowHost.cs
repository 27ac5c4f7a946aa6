using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Runs the world in a resizable portrait window: samples input once per frame (the left mouse button is the
/// finger, and so is a gamepad's A button) or plays an input script, optionally records it, runs the frame, then
/// draws the layers into the letterboxed viewport. F11 toggles fullscreen (Esc leaves it), F12 saves a screenshot; closing the
/// window tells the world it lost focus (its chance to save) and ends the loop cleanly.
/// </summary>
public sealed partial class WindowHost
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

    /// <summary>
    /// Whether a window can open here at all. On Linux and the BSDs the window library needs an X or Wayland display,
    /// and calling into it without a reachable one crashes the process instead of failing, so an X display is
    /// tried first (once a process).
    /// </summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        return XDisplayReachable.Value;
    }

    // The connection stays open for the process: when the last client leaves, an X server resets, and a window
    // opened during the reset fails to connect.
    static readonly Lazy<bool> XDisplayReachable = new(() =>
    {
        try
        {
            // Xlib must hear of threads before its first call; the window library calls it again later.
            XInitThreads();
            return XOpenDisplay(0) != 0;
        }
        // Without the X library the window library cannot reach a display either.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    });

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    /// <summary>
    /// Opens the window and shows a first cleared frame at once, before any content is loaded. False when no window
    /// could be made (no display, or one that refuses a GL context); nothing else may touch the window library then.
    /// </summary>
    public bool Open(WindowOptions options)
    {
        if (!HasDisplay()) return false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Minimised, the window library would otherwise wait for the next window event inside its input poll: the
        // game would never hear it was sent away, and Ctrl+C or SIGTERM could not end it until it was restored.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        // A remembered placement is applied while the window is hidden, so it does not jump once shown.
        if (options.Placement != null) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        // The monitors are known only once the window library is up: the first window is never larger than this
        // (a 16000 x 16000 one took 2 GB for its first frame before it was fitted to the monitor).
        int firstWidth = Math.Min(options.Width, FirstSideLimit), firstHeight = Math.Min(options.Height, FirstSideLimit);
        RL.InitWindow(firstWidth, firstHeight, options.Title);
        if (!RL.IsWindowReady()) return false;
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Placement != null)
        {
            if (options.Placement() is WindowPlacement wanted) Place(Fitted(wanted), firstWidth, firstHeight);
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
        return true;
    }

    WindowOptions _options;

    /// <summary>The options the window was opened with; frames and screenshot settings may change before <see cref="Run"/>.</summary>
    public WindowOptions Options => _options;

    const int FirstSideLimit = 2048;

    /// <summary>The placement fitted to today's monitors; a size that had to change is noted in the log.</summary>
    static WindowPlacement Fitted(WindowPlacement wanted)
    {
        var monitors = Monitors();
        var fitted = wanted.FitTo(monitors);
        if ((fitted.Width, fitted.Height) != (wanted.Width, wanted.Height) && monitors.Count > 0)
            EngineLog.Info($"The window size {wanted.Width}x{wanted.Height} does not fit between the smallest window ({WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}) and the largest monitor ({monitors.Max(m => m.Width)}x{monitors.Max(m => m.Height)}); the window opens at {fitted.Width}x{fitted.Height}.");
        return fitted;
    }

    /// <summary>Sizes and places the hidden window; one without a place of its own is centred on its monitor at its new size.</summary>
    static void Place(WindowPlacement p, int firstWidth, int firstHeight)
    {
        RL.SetWindowSize(p.Width, p.Height);
        if (p.X is int x && p.Y is int y) RL.SetWindowPosition(x, y);
        else if ((p.Width, p.Height) != (firstWidth, firstHeight))
        {
            int monitor = RL.GetCurrentMonitor();
            var at = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)at.X + (RL.GetMonitorWidth(monitor) - p.Width) / 2, (int)at.Y + (RL.GetMonitorHeight(monitor) - p.Height) / 2);
        }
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
    WindowPlacement? _restored;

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
        double scriptTime = 0;
        int appliedFps = -1;
        var pause = new BackgroundPause(_options.Script == null && _options.Frames == 0);
        while (!RL.WindowShouldClose() && !_world.Application.QuitRequested)
        {
            if (_world.Application.TargetFrameRate != appliedFps)
            {
                appliedFps = _world.Application.TargetFrameRate;
                RL.SetTargetFPS(appliedFps);
            }
            FrameStarting?.Invoke(frame);
            // Esc is the desktop's way out of fullscreen; in the window it does nothing (no accidental quit).
            if (RL.IsKeyPressed(KeyboardKey.F11) || (RL.IsKeyPressed(KeyboardKey.Escape) && IsFullscreen)) ToggleFullscreen();
            var viewport = GameViewport();
            SampleInput(viewport);
            bool ran = pause.Runs(_world.Application.IsFocused);
            if (ran)
            {
                double measured = frame == 0 ? 1.0 / 60.0 : RL.GetFrameTime();
                var script = _options.Script;
                double dt = script?.StepOf(frame, measured) ?? measured;
                script?.Apply(_world, frame, scriptTime);
                scriptTime += dt;
                _options.Recorder?.Capture(_world, dt);
                _world.RunFrame(dt);
                frame++;
            }
            ApplyCursor();
            viewport = GameViewport();
            // The last size and place the window had of its own: a window closed maximised opens at it next time, not
            // as a window that fills the screen without being maximised.
            if (!IsFullscreen && !RL.IsWindowMaximized() && !RL.IsWindowMinimized()) _restored = CurrentPlacement();

            RL.BeginDrawing();
            FrameClear.ColorDepthStencil(ToRaylib(Bars));
            // A minimised window still runs its frames (the game is paused and may be ended), but shows nothing.
            if (!RL.IsWindowMinimized())
                foreach (var layer in _layers) layer.Draw(_world, viewport);
            // Read back before the buffers swap, while the frame is still in the back buffer.
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            if (last && _options.ScreenshotPath != null) ScreenshotSaved = SaveScreenshot(_options.ScreenshotPath);
            if (RL.IsKeyPressed(KeyboardKey.F12)) _screenshotRequest ??= NewScreenshotPath(_options.ScreenshotFolder, DateTime.Now);
            if (_screenshotRequest != null) { SaveScreenshot(_screenshotRequest); _screenshotRequest = null; }
            RL.EndDrawing();
            if (ran && frame == 1) ReportStartUp();
            if (last) break;
            // The sound device can take a while to open, so it waits until the first frame is on screen.
            if (ran && frame == 1) AudioModule.Backend = _audio = RaylibAudio.Open();
        }
        // A closing window is the desktop's way of sending the app away: the game saves what it saves then. A window
        // closed before its first frame never had the game in front: nothing has started that could be sent away.
        if (frame > 0) _world.LoseFocus();
        FinalPlacement = RL.IsWindowMinimized() ? null
            : IsFullscreen ? _windowed
            : RL.IsWindowMaximized() ? _restored ?? CurrentPlacement()
            : CurrentPlacement();
        AudioModule.Backend = null;
        _audio?.Dispose();
        RenderTextures.Backend = null;
        foreach (var layer in _layers) layer.Unload();
        RL.CloseWindow();
    }

    /// <summary>The game's area in the window: portrait-fitted, or the recorded screen's shape while a replay sets it.</summary>
    RenderViewport GameViewport() => _options.Script?.AppliedScreen is var (w, h)
        ? RenderViewport.FitShape(RL.GetScreenWidth(), RL.GetScreenHeight(), w, h)
        : RenderViewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    void ReportStartUp()
    {
        FirstScenePresentedAt = DateTime.UtcNow;
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        EngineLog.Info($"Window shown {(OpenedAt - started).TotalMilliseconds:F0} ms and first frame {(FirstScenePresentedAt - started).TotalMilliseconds:F0} ms after start");
    }

    void SampleInput(RenderViewport vp)
    {
        bool minimised = RL.IsWindowMinimized();
        // A minimised window keeps the size it had: views should not lay themselves out for a sliver. A replay keeps
        // the recorded size, since the camera's view decides what is culled and so the state.
        if (!minimised && vp.Height > 0 && _options.Script?.AppliedScreen == null) _world.Screen.SetSize(vp.Width, vp.Height);
        bool focused = RL.IsWindowFocused() && !minimised;
        _world.Application.IsFocused = focused;
        // A scripted run plays its script alone: the device would undo every event on the next frame.
        if (_options.Script != null) return;
        var mouse = RL.GetMousePosition();
        var local = new Vector2(mouse.X - vp.X, vp.Height - (mouse.Y - vp.Y));
        var (down, at) = _finger.Sample(RL.IsMouseButtonDown(MouseButton.Left), local,
            RL.IsGamepadAvailable(0) && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown), vp);
        _world.Input.SetPointer(down, at);
        _world.Input.AddScroll(RL.GetMouseWheelMove());
        foreach (var (key, code) in KeyMap.All) _world.Input.SetKey(key, RL.IsKeyDown(code));
        _world.Input.SetKey(Key.MouseRight, RL.IsMouseButtonDown(MouseButton.Right));
    }

    bool _cursorHidden;

    /// <summary>Shows or hides the cursor as the game asks, calling the window library only on a change.</summary>
    void ApplyCursor()
    {
        bool hide = !_world.Application.CursorVisible;
        if (hide == _cursorHidden) return;
        _cursorHidden = hide;
        if (hide) RL.HideCursor();
        else RL.ShowCursor();
    }

    /// <summary>Whether the screenshot of the last frame (<see cref="WindowOptions.ScreenshotPath"/>) is on disk.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>
    /// Where an F12 screenshot taken at <paramref name="now"/> goes: named by the second, with "-2", "-3"… after
    /// it when that second has one already, so quick presses never replace an earlier picture.
    /// </summary>
    public static string NewScreenshotPath(string folder, DateTime now)
    {
        string stem = Path.Combine(folder, $"lanternfall-{now:yyyyMMdd-HHmmss}");
        string path = stem + ".png";
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.png";
        return path;
    }

    /// <summary>Writes what is on screen now (the last drawn frame) as a PNG; says "saved" only once the file is there.</summary>
    public static bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        bool saved = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full)) File.Delete(full);
            var image = RL.LoadImageFromScreen();
            saved = RL.ExportImage(image, full) && File.Exists(full);
            RL.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot could not be saved to {full} ({e.Message})");
            return false;
        }
        if (saved) EngineLog.Info($"Screenshot saved to {full}");
        else EngineLog.Error($"Screenshot could not be saved to {full}");
        return saved;
    }

    /// <summary>The colour as Raylib bytes, its alpha multiplied by <paramref name="alpha"/>.</summary>
    internal static Raylib_cs.Color ToRaylib(Color c, float alpha = 1f) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A * alpha));
}
