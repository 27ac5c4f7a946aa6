using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Runs the world in a resizable portrait window: samples input once per frame (the left mouse button is the
/// finger), runs the frame, then draws the layers into the letterboxed viewport. F12 saves a screenshot;
/// closing the window ends the loop cleanly.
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
        RL.SetConfigFlags(options.Antialiasing ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(180, 320);
        RL.SetExitKey(KeyboardKey.Null);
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
        RenderTextures.Backend = new RaylibRenderTextures(_sceneLayer.Drawer);
    }

    WindowOptions _options;

    /// <summary>The options the window was opened with; frames and screenshot settings may change before <see cref="Run"/>.</summary>
    public WindowOptions Options => _options;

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
        while (!RL.WindowShouldClose() && !_world.Application.QuitRequested)
        {
            if (_world.Application.TargetFrameRate != appliedFps)
            {
                appliedFps = _world.Application.TargetFrameRate;
                RL.SetTargetFPS(appliedFps);
            }
            var viewport = RenderViewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
            SampleInput(viewport);
            double dt = frame == 0 ? 1.0 / 60.0 : RL.GetFrameTime();
            _options.Script?.Apply(_world, frame, scriptTime);
            scriptTime += dt;
            _world.RunFrame(dt);
            frame++;

            RL.BeginDrawing();
            FrameClear.ColorDepthStencil(ToRaylib(Bars));
            foreach (var layer in _layers) layer.Draw(_world, viewport);
            // Read back before the buffers swap, while the frame is still in the back buffer.
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            if (last && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
            if (RL.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot(Path.Combine(_options.ScreenshotFolder, $"lanternfall-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
            RL.EndDrawing();
            if (frame == 1) ReportStartUp();
            if (last) break;
            // The sound device can take a while to open, so it waits until the first frame is on screen.
            if (frame == 1) AudioModule.Backend = _audio = RaylibAudio.Open();
        }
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
        bool focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        _world.Application.IsFocused = focused;
        // A scripted run plays its script alone: the device would undo every event on the next frame.
        if (_options.Script != null) return;
        var mouse = RL.GetMousePosition();
        var local = new Vector2(mouse.X - vp.X, vp.Height - (mouse.Y - vp.Y));
        _world.Input.SetPointer(RL.IsMouseButtonDown(MouseButton.Left), local);
        _world.Input.AddScroll(RL.GetMouseWheelMove());
        foreach (var (key, code) in KeyMap.All) _world.Input.SetKey(key, RL.IsKeyDown(code));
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
