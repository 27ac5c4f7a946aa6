/*
 * Opens the demo scene in a real window, takes a screenshot and compares it with the layout the
 * scene objects report. The display test runs in the parent process and only starts children
 * through WindowCases; each child enters at Case, which calls Show and then CheckPicture on the
 * same scene. A failed assertion in the child travels back as its exit code and output. The colour
 * conversion test needs no window.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Window.Tests.Ui;

public class UiWindowTests
{

    /// <summary>Resizes the window once, from inside the frame, the way a player drags its corner.</summary>
    sealed class ResizeAt : Behaviour
    {
        public int Frame; public int Width; public int Height;
        protected override void OnFrame()
        {
            // Equality, not "at least", keeps the resize from repeating on later frames.
            if (Time.FrameCount == Frame) RL.SetWindowSize(Width, Height);
        }
    }

    static (UiDemoScene demo, string png) Show(string folder, string name, int width, int height, int frames, (int w, int h)? resizeTo = null)
    {
        // Made before the scene, whose objects are created without naming a world.
        var world = new World();
        TweenSystem.Of(world);
        var demo = UiDemoScene.Build();
        if (resizeTo is { } r)
        {
            var resize = new SceneObject("Resize").AddComponent<ResizeAt>();
            // Frame 5 of the 30 that Case asks for leaves time to lay out again at the new size.
            resize.Frame = 5; resize.Width = r.w; resize.Height = r.h;
        }
        // Something moving, so a frame is not just a still.
        demo.Claim.Transform.TweenScale(1.06f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var png = Path.Combine(folder, name + ".png");
        var host = new WindowHost(world);
        host.AddLayer(new UiRenderLayer());
        host.Open(new WindowOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = png, Title = "UI demo" });
        host.Run();
        Assert.True(File.Exists(png), "no screenshot was written");
        return (demo, png);
    }

    [DisplayFact]
    public void Demo_screen_draws_the_palette_and_stays_inside_after_a_resize() => WindowCases.RunResized("ui-demo", "ui-demo");

    internal static void Case(string[] a)
    {
        var p = WindowCases.PictureOf(a);
        var (demo, png) = Show(p.Folder, p.Name, p.Width, p.Height, 30, p.ResizeTo);
        // Checks against the size after the resize: a window opened at 462 by 1000 and dragged to
        // 900 by 820 must give a 900 by 820 picture.
        CheckPicture(demo, png, p.Shown.Width, p.Shown.Height);
    }

    static void CheckPicture(UiDemoScene demo, string png, int windowWidth, int windowHeight)
    {
        using var probe = new ScreenshotProbe(png, windowWidth, windowHeight);
        // The probe maps UI points using the window size, so a picture of another size would be
        // sampled in the wrong places.
        Assert.Equal((windowWidth, windowHeight), (probe.Width, probe.Height));

        Vector2 Inside(UIWidget w, float fromLeft, float fromRight = 0f)
        {
            // The rectangle is (left, bottom, right, top). The point is at mid-height, measured
            // from the left if fromLeft is positive, otherwise from the right: (-230, -290, 230,
            // -170) with 45 gives (-185, -230).
            var r = w.RectInRoot();
            return new Vector2(fromLeft > 0 ? r.X + fromLeft : r.Z - fromRight, (r.Y + r.W) / 2f);
        }
        // White at 0.95 alpha over the sky gives a red of about 0.98, well within the tolerance.
        ScreenshotProbe.AssertNear(Color.FromHex("#FFFFFF"), probe.At(Inside(demo.Panel, 0, 30)), 0.08f, "panel");
        ScreenshotProbe.AssertNear(UiDemoScene.Green, probe.At(Inside(demo.Claim, 45)), 0.1f, "claim button");
        ScreenshotProbe.AssertNear(UiDemoScene.Grey, probe.At(Inside(demo.NoThanks, 40)), 0.1f, "no-thanks button");
        // This point lies in the gap between the popup's bottom at -420 and the preloader's top
        // near -639.
        ScreenshotProbe.AssertNear(UiDemoScene.Sky, probe.At(new Vector2(0, -560)), 0.08f, "backdrop");
        // The 70-unit icon starts 20 units into the 110-unit circle, so 12 units in is still plain
        // red.
        ScreenshotProbe.AssertNear(UiDemoScene.Red, probe.At(Inside(demo.Restart, 12)), 0.12f, "restart button");
        ScreenshotProbe.AssertNear(UiDemoScene.Gold, probe.At(Inside(demo.Coin, 10)), 0.15f, "coin");

        // The caption is dark ink on the white bar: plenty of dark pixels inside its rectangle.
        int dark = probe.CountDark(demo.Caption.RectInRoot());
        Assert.True(dark > 60, $"caption looks empty ({dark} dark pixels)");

        // Everything sits inside the screen, and text is drawn at a readable pixel size.
        var rootRect = demo.Root.Rect;
        foreach (var w in demo.All)
        {
            var rect = w.RectInRoot();
            Assert.True(rect.X >= rootRect.X - 0.5f && rect.Z <= rootRect.Z + 0.5f && rect.Y >= rootRect.Y - 0.5f && rect.W <= rootRect.W + 0.5f,
                $"{w.Name} leaves the screen: {rect} in {rootRect}");
            // In a view 1000 pixels tall the scale is about 0.558, so 11 pixels needs a fitted
            // size of nearly 20 units.
            if (w is UILabel l) Assert.True(l.FittedFontSize * probe.Scale >= 11f, $"{w.Name} is {l.FittedFontSize * probe.Scale:0.0} px tall");
        }
    }

    // Labels, sprites and the scene share one conversion, so half alpha is the same byte everywhere.
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.4f, 255)]
    public void Colours_reach_raylib_clamped_and_rounded(float channel, int expected)
    {
        // 0.5 × 255 = 127.5 must round to 128, where truncation would give 127.
        var c = WindowHost.ToRaylib(new Color(channel, channel, channel, channel));
        Assert.Equal((expected, expected, expected, expected), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }
}
