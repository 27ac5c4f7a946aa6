/*
 * Shows the transition cover and a popup notice in a real window and measures the screenshot. The
 * test method hands over to WindowCases, and Case is the part that draws: it reads its arguments,
 * Show builds the world and runs 40 frames, and CheckPicture examines the result. ScreensDriver
 * opens the screens inside the run and is returned afterwards, because the checks need the
 * laid-out widgets to know where in the picture to look.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Raylib;
using Zelkova;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Window.Tests.Screens;

/// <summary>The transition cover with its preloader and a popup notice in a real window, before and after resizes.</summary>
public class ScreensWindowTests
{
    static readonly Color Cover = Color.FromHex("#3A7BD5");

    /// <summary>Drives the menu like the bootstrap, opens the screens on the first frame and resizes once.</summary>
    sealed class ScreensDriver : Behaviour
    {
        /// <summary>
        /// Null means that the window keeps its first size. It has to be set before the driver's
        /// object is activated.
        /// </summary>
        public (int W, int H)? ResizeTo;
        public TransitionController Transition;
        public PopupNotifyController Popup;
        public PopupNotifyView PopupView => SceneObject.FindFirst<PopupNotifyView>();

        protected override void OnStart()
        {
            // The menu comes first because it creates both controllers.
            var menu = ZelEngine.Add<Menu>(0);
            Transition = menu.Create<TransitionController>();
            Popup = menu.Create<PopupNotifyController>();
            Transition.ShowImmediately();
            Popup.SetDescription("Sorry, AD video not ready yet!").Show();
        }

        protected override void OnFrame()
        {
            // Resizing at frame 5 means the screens have already been laid out at the old size,
            // and leaves most of the 40 frames for the new layout before the screenshot.
            if (Time.FrameCount == 5 && ResizeTo is { } r) RL.SetWindowSize(r.W, r.H);
            // Show disables the Game component, so this driver has to advance the engine itself on
            // each frame.
            ZelEngine.Execute();
        }
    }

    static (ScreensDriver driver, UIRoot root, string png) Show(string aFolder, string aName, int aWidth, int aHeight, (int, int)? aResizeTo)
    {
        TypeRegistry.Register(typeof(Menu).Assembly);
        var world = new World();
        world.AddModule(new ContentLibrary(ContentLibrary.FindRoot()) { WaitForParsing = true });
        TweenSystem.Of(world);
        var ui = new SceneObject("UI Root");
        var root = ui.AddComponent<UIRoot>();
        ui.AddComponent<UICamera>();
        var boot = new SceneObject("Game");
        // Kept inactive while it is put together, so that the components do not start before Game
        // is disabled and the driver knows its ResizeTo.
        boot.SetActive(false);
        boot.AddComponent<Kettlebay.Game>().Enabled = false;
        boot.AddComponent<ResizeScreenHandler>();
        var driver = boot.AddComponent<ScreensDriver>();
        driver.ResizeTo = aResizeTo;
        boot.SetActive(true);

        var png = Path.Combine(aFolder, aName + ".png");
        var host = new WindowHost(world);
        host.AddLayer(new UiRenderLayer());
        host.Open(new WindowOptions { Width = aWidth, Height = aHeight, Frames = 40, ScreenshotPath = png, Title = "Screens" });
        host.Run();
        Assert.True(File.Exists(png), "no screenshot was written");
        return (driver, root, png);
    }

    [DisplayFact]
    public void Transition_cover_and_notice_fill_the_window_and_stay_readable_after_resizes() => WindowCases.RunResized("screens", "screens");

    internal static void Case(string[] a)
    {
        var p = WindowCases.PictureOf(a);
        var (driver, root, png) = Show(p.Folder, p.Name, p.Width, p.Height, p.ResizeTo);
        // The checks use the size shown at the end, not the one the window opened with; after a
        // resize the two differ.
        CheckPicture(driver, root, png, p.Shown.Width, p.Shown.Height);
    }

    static void CheckPicture(ScreensDriver aDriver, UIRoot aRoot, string aPng, int aWindowWidth, int aWindowHeight)
    {
        using var probe = new ScreenshotProbe(aPng, aWindowWidth, aWindowHeight);
        Assert.Equal((aWindowWidth, aWindowHeight), (probe.Width, probe.Height));

        // The cover reaches every corner of the portrait view.
        float x = probe.UnitsWide / 2f - 4f, y = 892f;
        foreach (var corner in new[] { new Vector2(-x, -y), new Vector2(x, -y), new Vector2(-x, y), new Vector2(x, y) })
            ScreenshotProbe.AssertNear(Cover, probe.At(corner), 0.06f, "cover at " + corner);

        // Dots of the ring: bright pixels on the ring's circle.
        int bright = probe.CountPixels(new Vector4(-120, -120, 120, 120), c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(bright > 10, $"no preloader dots ({bright} bright pixels)");

        // The notice: dark text on its white panel, inside the screen and at a readable size.
        var label = aDriver.PopupView.description;
        int dark = probe.CountDark(label.RectInRoot());
        Assert.True(dark > 40, $"the notice looks empty ({dark} dark pixels)");
        var rootRect = aRoot.Rect;
        var panel = aDriver.PopupView.container.RectInRoot();
        Assert.True(panel.X >= rootRect.X && panel.Z <= rootRect.Z, $"the notice leaves the screen: {panel} in {rootRect}");
        // The fitted size is in UI units and Scale turns it into pixels: 20 units at a scale of
        // 0.55 would be just 11 pixels. This catches text shrunk too far to fit.
        Assert.True(label.FittedFontSize * probe.Scale >= 11f, $"the notice is {label.FittedFontSize * probe.Scale:0.0} px tall");
    }
}
