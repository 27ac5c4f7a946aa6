/*
 * Checks how a window's size in pixels becomes a UI size in units, when that size is reported to
 * listeners, and that an open popup shrinks to a narrower screen. Each test builds its own world,
 * and those that count reports subscribe before running it, because the first frame already sends
 * one.
 */
using System.Numerics;
using Kettlebay;

namespace Lanternfall.Game.Tests.Screens;

public class ResizeScreenHandlerTests
{
    /// <summary>
    /// The height stays at 1792 and the width follows the window's proportions in whole units: 1080
    /// by 1920 gives 1080 * 1792 / 1920 = 1008, and 640 by 360 gives 3185.8, reported as 3186. The
    /// scale is the width over 828, so 1008 gives 1.2174.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 828, 1792, 1.0f)]
    [InlineData(1080, 1920, 1008, 1792, 1.2174f)]
    [InlineData(462, 1000, 828, 1792, 1.0f)]
    [InlineData(1000, 1000, 1792, 1792, 2.1643f)]
    // Float rounding lands a hair above a whole unit: 2016.0001 wide, 1792.0001 tall; neither is a unit more.
    [InlineData(1125, 1000, 2016, 1792, 2.4348f)]
    [InlineData(640, 360, 3186, 1792, 3.8478f)]
    public void The_first_frame_reports_the_ui_size_in_units(int aPixelWidth, int aPixelHeight, float aWidth, float aHeight, float aScale)
    {
        var w = new ScreensWorld(aPixelWidth, aPixelHeight);
        var reports = new List<(Vector2 Size, float Scale)>();
        w.Resize.OnResizeEvent((size, scale) => reports.Add((size, scale)));

        w.Run(3);

        var (size, reportedScale) = Assert.Single(reports);
        Assert.Equal(new Vector2(aWidth, aHeight), size);
        Assert.Equal(aScale, reportedScale, 3);
        Assert.Equal(aWidth, w.Resize.Width);
        Assert.Equal(aHeight, w.Resize.Height);
    }

    [Fact]
    public void Resizing_the_window_reports_again_once()
    {
        var w = new ScreensWorld();
        int reports = 0;
        w.Resize.OnResizeEvent((_, _) => reports++);
        w.Run(2);

        w.World.Screen.SetSize(1440, 1792);
        w.Run(2);

        // One report comes from the first frame and one from the new size; the extra frame after
        // each adds none.
        Assert.Equal(2, reports);
        Assert.Equal(1440f, w.Resize.Width);
        Assert.Equal(1792f, w.Resize.Height);
    }

    [Fact]
    public void Before_the_first_frame_it_holds_the_reference_screen()
    {
        var w = new ScreensWorld();
        Assert.Equal(828f, w.Resize.Width);
        Assert.Equal(1792f, w.Resize.Height);
        Assert.Equal(0f, w.Resize.Scale);
    }

    [Fact]
    public void A_minimised_window_is_skipped_until_it_has_a_size_again()
    {
        var w = new ScreensWorld();
        var reports = new List<Vector2>();
        w.Resize.OnResizeEvent((size, _) => reports.Add(size));
        w.Run(2);
        // A height of zero must neither be reported nor replace the width held.
        w.Resize.CheckScreenSize(1440, 0);
        Assert.Equal(new[] { new Vector2(828, 1792) }, reports);
        Assert.Equal(828f, w.Resize.Width);
        w.Resize.CheckScreenSize(1440, 1792);
        Assert.Equal(new Vector2(1440, 1792), reports[^1]);
    }
}

public class PopupFitTests
{
    [Fact]
    public void A_resize_while_a_popup_opens_fits_its_panel_to_the_new_width()
    {
        var w = new ScreensWorld();
        var settings = w.Menu.Create<SettingsController>();
        w.Run(2);
        var popup = settings.View.popup;
        Assert.Equal(1f, popup.Transform.LocalScale.X);

        w.During(settings.Show);
        w.RunSeconds(0.3);
        // Narrower than the panel: it has to shrink to fit with its margins.
        w.World.Screen.SetSize(480, 2340);
        w.RunSeconds(1);
        float fit = (w.Resize.Width - 48f) / popup.Width;
        // Makes sure the chosen window really calls for shrinking.
        Assert.True(fit < 1f);
        Assert.Equal(fit, popup.Transform.LocalScale.X, 3);
    }
}
