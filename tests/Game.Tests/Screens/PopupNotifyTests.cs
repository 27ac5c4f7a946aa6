/*
 * Checks the timing, text and movement of the short notice that pops up and fades by itself. Each
 * test shows a notice, lets a measured time pass and reads the view. The times add up from the
 * first Show: the container starts transparent, is opaque after one second and the view is off
 * after 1.75 s.
 */
using Kettlebay;

namespace Lanternfall.Game.Tests.Screens;

public class PopupNotifyTests
{
    readonly ScreensWorld _w = new();
    readonly PopupNotifyController _popup;

    public PopupNotifyTests() => _popup = _w.Menu.Create<PopupNotifyController>();

    [Fact]
    public void A_notice_lives_one_and_three_quarter_seconds()
    {
        _w.During(() => _popup.SetDescription("Oops!").Show());
        Assert.True(_popup.View.Active);
        Assert.Equal("Oops!", _popup.View.description.Text);
        Assert.Equal(0f, _popup.View.container.Alpha);

        _w.RunSeconds(1.0);
        Assert.Equal(1f, _popup.View.container.Alpha);
        // Stops two frames before 1.75 s, where the notice must still be there. The next step goes
        // 1/32 s past it, which pins the end between the two.
        _w.RunSeconds(0.75 - 2 * ScreensWorld.Frame);
        Assert.True(_popup.View.Active);

        _w.RunSeconds(2 * ScreensWorld.Frame + 1.0 / 32);
        Assert.False(_popup.View.Active);
        Assert.False(_popup.View.IsAnimate);
    }

    [Fact]
    public void A_second_notice_replaces_the_text_without_restarting()
    {
        _w.During(() => _popup.SetDescription("Sorry, AD video not ready yet!").Show());
        _w.RunSeconds(1.0);
        _w.During(() => _popup.SetDescription("Tap on a star to rate us :)").Show());
        Assert.Equal("Tap on a star to rate us :)", _popup.View.description.Text);

        // 1.0 + 0.8 = 1.8 s since the first notice, just past its life. Had the second one
        // restarted the clock, the view would stay until about 2.75 s.
        _w.RunSeconds(0.8);
        Assert.False(_popup.View.Active);
    }

    [Fact]
    public void The_notice_rises_into_place_and_floats_up_as_it_fades()
    {
        _w.During(() => _popup.SetDescription("Oops!").Show());
        // The movement runs from -100 up to 0, where it rests at 1.5 s, and ends 25 higher after
        // the fade.
        Assert.Equal(-100f, _popup.View.container.Transform.LocalPosition.Y);
        _w.RunSeconds(1.5);
        Assert.Equal(0f, _popup.View.container.Transform.LocalPosition.Y, 3);
        _w.RunSeconds(0.3);
        Assert.Equal(25f, _popup.View.container.Transform.LocalPosition.Y, 3);
    }
}
