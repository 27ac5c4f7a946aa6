/*
 * Checks the full-screen transition cover: its fades, its completion reports and its size. The
 * constructor subscribes to both completion events, and every report, from an event or from a
 * one-shot callback, lands in _calls, so the list shows what ran and in which order. The tests
 * start a show or hide, advance the world by a set time, then compare the view's alpha and the
 * list. Several interrupt one fade with another to pin down which reports survive.
 */
using Kettlebay;

namespace Lanternfall.Game.Tests.Screens;

public class TransitionTests
{
    readonly ScreensWorld _w = new();
    readonly TransitionController _transition;
    readonly List<string> _calls = new();

    public TransitionTests()
    {
        _transition = _w.Menu.Create<TransitionController>();
        _transition.EventShowComplete += () => _calls.Add("shown");
        _transition.EventHideComplete += () => _calls.Add("hidden");
    }

    [Fact]
    public void Show_with_a_delay_is_transparent_at_once_and_opaque_only_after_delay_and_fade()
    {
        _w.During(() => _transition.OnShowComplete(() => _calls.Add("callback")).Show(0.25f));
        Assert.True(_transition.View.Active);
        Assert.Equal(0f, _transition.View.Alpha);

        _w.RunSeconds(0.25);
        Assert.Equal(0f, _transition.View.Alpha);
        // Stops one frame short of delay plus fade (0.25 s + 0.25 s), where alpha is high but not
        // yet 1 and nothing may have been reported.
        _w.RunSeconds(0.25 - ScreensWorld.Frame);
        Assert.InRange(_transition.View.Alpha, 0.5f, 0.9999f);
        Assert.Empty(_calls);

        _w.Run();
        Assert.Equal(1f, _transition.View.Alpha);
        // The event is raised before the one-shot callback.
        Assert.Equal(new[] { "shown", "callback" }, _calls);

        // The one-shot callback is gone; the event stays.
        _w.During(() => _transition.Show(0f));
        _w.RunSeconds(0.3);
        Assert.Equal(new[] { "shown", "callback", "shown" }, _calls);
    }

    [Fact]
    public void Hide_during_a_show_fades_out_from_the_alpha_reached_and_the_show_never_reports()
    {
        _w.During(() => _transition.OnShowComplete(() => _calls.Add("show callback")).Show(0f));
        _w.RunSeconds(0.125);
        float reached = _transition.View.Alpha;
        Assert.InRange(reached, 0.3f, 0.99f);

        _w.During(() => _transition.OnHideComplete(() => _calls.Add("hide callback")).Hide());
        // The hide starts from the alpha already reached, so the cover does not jump to opaque
        // before fading.
        Assert.Equal(reached, _transition.View.Alpha);
        _w.Run();
        Assert.True(_transition.View.Alpha < reached);

        _w.RunSeconds(0.3);
        Assert.False(_transition.View.Active);
        Assert.Equal(0f, _transition.View.Alpha);
        Assert.Equal(new[] { "hidden", "hide callback" }, _calls);

        // Nor later: the next show (with no callback of its own) does not run the killed show's one.
        _w.During(() => _transition.Show(0f));
        _w.RunSeconds(0.3);
        Assert.Equal(new[] { "hidden", "hide callback", "shown" }, _calls);
    }

    [Fact]
    public void A_show_during_a_hide_drops_the_hide_callback()
    {
        // Covers without reporting, so _calls is still empty when the hide begins.
        _transition.ShowImmediately();
        _w.During(() => _transition.OnHideComplete(() => _calls.Add("hide callback")).Hide());
        _w.RunSeconds(0.1);
        _w.During(() => _transition.Show(0f));
        _w.RunSeconds(0.3);
        _w.During(_transition.Hide);
        _w.RunSeconds(0.3);
        // "shown" comes from the interrupting show and "hidden" from the second hide. The first
        // hide's callback was dropped with it, so the second does not run it.
        Assert.Equal(new[] { "shown", "hidden" }, _calls);
    }

    [Fact]
    public void ShowImmediately_covers_at_once_with_no_events()
    {
        _transition.OnShowComplete(() => _calls.Add("callback")).ShowImmediately();
        Assert.True(_transition.View.Active);
        Assert.Equal(1f, _transition.View.Alpha);
        _w.RunSeconds(0.5);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ShowImmediately_during_a_hide_keeps_the_cover()
    {
        _transition.ShowImmediately();
        _w.During(_transition.Hide);
        _w.RunSeconds(0.1);
        _transition.ShowImmediately();
        // Longer than the interrupted hide needs, so a fade still running would have lowered alpha
        // or switched the view off.
        _w.RunSeconds(0.5);
        Assert.True(_transition.View.Active);
        Assert.Equal(1f, _transition.View.Alpha);
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_view_covers_the_ui_root_and_starts_hidden()
    {
        var view = _w.Menu.GetController<TransitionController>().View;
        Assert.False(view.SceneObject.ActiveSelf);
        view.Active = true;
        _w.Run();
        var rect = view.Widget.RectInRoot();
        // X and Z are the left and right edges, Y and W the bottom and top. The cover is 20 units
        // larger than the root in both directions, for example 1792 + 20 = 1812 high.
        Assert.Equal(_w.UiRoot.Width + 20f, rect.Z - rect.X, 2);
        Assert.Equal(1792f + 20f, rect.W - rect.Y, 2);
        Assert.NotNull(view.preloader);
    }
}
