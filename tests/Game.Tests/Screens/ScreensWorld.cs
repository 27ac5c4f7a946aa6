using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>
/// A start scene for screen tests: the real content, tweens and UI toolkit, a UI root with its camera, and the
/// bootstrap object with <see cref="Kettlebay.Game"/> (configured, but disabled so it loads no level) and the
/// resize watcher, plus the menu scenario driven every frame. Frames are 1/64 s, so sums of them are exact.
/// </summary>
public sealed class ScreensWorld
{
    public const double Frame = 1.0 / 64.0;

    public World World { get; }
    public UIRoot UiRoot { get; }
    public Kettlebay.Game Game { get; }
    public ResizeScreenHandler Resize { get; }
    public Menu Menu { get; }

    readonly MenuDriver _driver;

    public ScreensWorld(int aScreenWidth = 1080, int aScreenHeight = 2340)
    {
        TypeRegistry.Register(typeof(Menu).Assembly);
        World = new World();
        World.Screen.SetSize(aScreenWidth, aScreenHeight);
        World.AddModule(new ContentLibrary(ContentLibrary.FindRoot()) { WaitForParsing = true });
        TweenSystem.Of(World);
        UISystem.Of(World);

        var ui = new SceneObject("UI Root");
        UiRoot = ui.AddComponent<UIRoot>();
        ui.AddComponent<UICamera>();

        var boot = new SceneObject("Game");
        boot.SetActive(false);
        Game = boot.AddComponent<Kettlebay.Game>();
        Game.Enabled = false;
        Resize = boot.AddComponent<ResizeScreenHandler>();
        _driver = boot.AddComponent<MenuDriver>();
        boot.SetActive(true);

        Menu = ZelEngine.Add<Menu>(0);
    }

    public void Run(int aFrames = 1)
    {
        for (int i = 0; i < aFrames; i++) World.RunFrame(Frame);
    }

    /// <summary>
    /// Runs one frame in which <paramref name="aAction"/> happens inside the frame callbacks, as game code calls do;
    /// tweens it starts take their first step in the next frame.
    /// </summary>
    public void During(Action aAction)
    {
        _driver.Pending = aAction;
        Run();
    }

    /// <summary>Frames for <paramref name="aSeconds"/> of game time.</summary>
    public void RunSeconds(double aSeconds) => Run((int)System.Math.Round(aSeconds / Frame));

    /// <summary>Screen pixels (origin bottom-left) of a point of UI space.</summary>
    public Vector2 ToScreen(Vector2 aUi) => UiRoot.UiToScreen(aUi);

    public void Pointer(bool aHeld, Vector2 aUi) => World.Input.SetPointer(aHeld, ToScreen(aUi));

    /// <summary>A press and a release at <paramref name="aUi"/>, a frame each.</summary>
    public void Tap(Vector2 aUi = default)
    {
        Pointer(true, aUi);
        Run();
        Pointer(false, aUi);
        Run();
    }

    /// <summary>Runs the framework's passes the way the bootstrap does, so delayed calls count down.</summary>
    sealed class MenuDriver : Behaviour
    {
        public Action Pending;

        protected override void OnFrame()
        {
            var action = Pending;
            Pending = null;
            action?.Invoke();
            ZelEngine.Execute();
        }
    }
}
