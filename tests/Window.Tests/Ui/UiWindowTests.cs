using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Window.Tests.Ui;

public class UiWindowTests
{
    static readonly string Folder = Path.Combine(Path.GetTempPath(), "lanternfall-ui");

    /// <summary>Resizes the window once, from inside the frame, the way a player drags its corner.</summary>
    sealed class ResizeAt : Behaviour
    {
        public int Frame; public int Width; public int Height;
        protected override void OnFrame()
        {
            if (Time.FrameCount == Frame) RL.SetWindowSize(Width, Height);
        }
    }

    static (UiDemoScene demo, string png) Show(string name, int width, int height, int frames, (int w, int h)? resizeTo = null)
    {
        var world = new World();
        TweenSystem.Of(world);
        var demo = UiDemoScene.Build();
        if (resizeTo is { } r)
        {
            var resize = new SceneObject("Resize").AddComponent<ResizeAt>();
            resize.Frame = 5; resize.Width = r.w; resize.Height = r.h;
        }
        // Something moving, so a frame is not just a still.
        demo.Claim.Transform.TweenScale(1.06f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var png = Path.Combine(Folder, name + ".png");
        File.Delete(png);
        var host = new WindowHost(world);
        host.AddLayer(new UiRenderLayer());
        host.Open(new WindowOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = png, Title = "UI demo" });
        host.Run();
        Assert.True(File.Exists(png), "no screenshot was written");
        return (demo, png);
    }

    [UiWindowFact]
    public void Demo_screen_draws_the_palette_and_stays_inside_after_a_resize()
    {
        Directory.CreateDirectory(Folder);
        var (demo, png) = Show("ui-demo", 462, 1000, 30);
        CheckPicture(demo, png, 462, 1000);

        // Wider than portrait: letterboxed; then a tall narrow one.
        var (wide, widePng) = Show("ui-demo-resized", 462, 1000, 30, (900, 820));
        CheckPicture(wide, widePng, 900, 820);
        var (narrow, narrowPng) = Show("ui-demo-narrow", 360, 1000, 30, (300, 900));
        CheckPicture(narrow, narrowPng, 300, 900);
    }

    static void CheckPicture(UiDemoScene demo, string png, int windowWidth, int windowHeight)
    {
        var image = RL.LoadImage(png);
        try
        {
            Assert.Equal((windowWidth, windowHeight), (image.Width, image.Height));
            var vp = RenderViewport.Fit(windowWidth, windowHeight);
            float s = vp.Height / 1792f, unitsWide = 1792f * vp.Width / vp.Height;
            Vector2 Px(Vector2 ui) => new(vp.X + (ui.X + unitsWide / 2f) * s, vp.Y + (896f - ui.Y) * s);
            Raylib_cs.Color At(Vector2 ui) { var p = Px(ui); return RL.GetImageColor(image, (int)p.X, (int)p.Y); }

            Vector2 Inside(UIWidget w, float fromLeft, float fromRight = 0f)
            {
                var r = w.RectInRoot();
                return new Vector2(fromLeft > 0 ? r.X + fromLeft : r.Z - fromRight, (r.Y + r.W) / 2f);
            }
            AssertNear(Color.FromHex("#FFFFFF"), At(Inside(demo.Panel, 0, 30)), 0.08f, "panel");
            AssertNear(UiDemoScene.Green, At(Inside(demo.Claim, 45)), 0.1f, "claim button");
            AssertNear(UiDemoScene.Grey, At(Inside(demo.NoThanks, 40)), 0.1f, "no-thanks button");
            AssertNear(UiDemoScene.Sky, At(new Vector2(0, -560)), 0.08f, "backdrop");
            AssertNear(UiDemoScene.Red, At(Inside(demo.Restart, 12)), 0.12f, "restart button");
            AssertNear(UiDemoScene.Gold, At(Inside(demo.Coin, 10)), 0.15f, "coin");

            // The caption is dark ink on the white bar: plenty of dark pixels inside its rectangle.
            var caption = demo.Caption.RectInRoot();
            int dark = 0;
            var a = Px(new Vector2(caption.X, caption.W)); var b = Px(new Vector2(caption.Z, caption.Y));
            for (int y = (int)a.Y; y < (int)b.Y; y++)
                for (int x = (int)a.X; x < (int)b.X; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.R < 90 && c.G < 90 && c.B < 110) dark++;
                }
            Assert.True(dark > 60, $"caption looks empty ({dark} dark pixels)");

            // Everything sits inside the screen, and text is drawn at a readable pixel size.
            var rootRect = demo.Root.Rect;
            foreach (var w in demo.All)
            {
                var rect = w.RectInRoot();
                Assert.True(rect.X >= rootRect.X - 0.5f && rect.Z <= rootRect.Z + 0.5f && rect.Y >= rootRect.Y - 0.5f && rect.W <= rootRect.W + 0.5f,
                    $"{w.Name} leaves the screen: {rect} in {rootRect}");
                if (w is UILabel l) Assert.True(l.FittedFontSize * s >= 11f, $"{w.Name} is {l.FittedFontSize * s:0.0} px tall");
            }
        }
        finally { RL.UnloadImage(image); }
    }

    static void AssertNear(Color expected, Raylib_cs.Color actual, float tolerance, string what)
    {
        float d = MathF.Max(MathF.Abs(expected.R - actual.R / 255f), MathF.Max(MathF.Abs(expected.G - actual.G / 255f), MathF.Abs(expected.B - actual.B / 255f)));
        Assert.True(d <= tolerance, $"{what}: expected about #{expected.ToHex()[..6]}, got ({actual.R}, {actual.G}, {actual.B})");
    }
}
