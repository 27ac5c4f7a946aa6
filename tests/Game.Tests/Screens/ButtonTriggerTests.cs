/*
 * Checks a button's events, press animation, disabled and loading states, and caption. The
 * constructor puts a 300 by 120 button under the UI root and logs its five events by name into one
 * list. The tests then press with a whole tap, or with a separate pointer down and up when they
 * need to look at the scale in between. The pointer state takes effect as frames run, so each
 * change is followed by a run before the result is read.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>Buttons pressed through the real pointer and UI camera.</summary>
public class ButtonTriggerTests
{
    readonly ScreensWorld _w = new();
    readonly UIButtonTrigger _button;
    readonly List<string> _events = new();

    public ButtonTriggerTests()
    {
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(_w.UiRoot.Transform, false);
        var sprite = obj.AddComponent<UISprite>();
        sprite.Size = new Vector2(300, 120);
        obj.AddComponent<UITouchable>();
        _button = obj.AddComponent<UIButtonTrigger>();
        _button.EventOver += () => _events.Add("over");
        _button.EventOut += () => _events.Add("out");
        _button.EventDown += () => _events.Add("down");
        _button.EventUp += () => _events.Add("up");
        _button.EventClick += () => _events.Add("click");
    }

    [Fact]
    public void A_tap_raises_over_down_up_click_out()
    {
        _w.Tap();
        // Comparing the whole list fixes the order as well as the set: the click comes after the
        // up, and the out closes the tap once the finger is gone.
        Assert.Equal(new[] { "over", "down", "up", "click", "out" }, _events);
    }

    [Fact]
    public void A_disabled_button_raises_nothing_and_does_not_shrink()
    {
        _button.IsDisabled = true;
        _w.Pointer(true, Vector2.Zero);
        // Ten frames leave time for a press animation to show, so a scale of exactly 1 means that
        // none began.
        _w.Run(10);
        Assert.Equal(1f, _button.Scale);
        _w.Pointer(false, Vector2.Zero);
        _w.Run();
        Assert.Empty(_events);
        // Being disabled shows as half alpha, which goes back to 1 as soon as the flag is cleared,
        // with no frame run in between.
        Assert.Equal(0.5f, _button.Alpha);

        _button.IsDisabled = false;
        Assert.Equal(1f, _button.Alpha);
    }

    [Fact]
    public void Press_shrinks_and_a_quick_release_springs_back_from_the_scale_reached()
    {
        _w.Pointer(true, Vector2.Zero);
        // Four frames are too few to finish the shrink to 0.9, so the release catches the button
        // part of the way down.
        _w.Run(4);
        _w.Pointer(false, Vector2.Zero);
        _w.Run();
        float reached = _button.Scale;
        // The upper bound proves that the shrink had begun; the scale reached is kept as the
        // starting point for the spring back.
        Assert.InRange(reached, 0.9f, 0.99f);

        _w.Run(3);
        // Three frames later the scale must be above the one reached yet short of 1. A jump to
        // full size, or a restart from 0.9, would fall outside this range.
        Assert.InRange(_button.Scale, reached + 0.001f, 0.999f);
        _w.RunSeconds(0.3);
        Assert.Equal(1f, _button.Scale, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_hidden_or_disabled_under_the_finger_comes_back_at_full_size(bool aHide)
    {
        _w.Pointer(true, Vector2.Zero);
        // Twenty frames are enough for the shrink to end, so the button is at its smallest, 0.9,
        // when it is hidden or disabled.
        _w.Run(20);
        Assert.Equal(0.9f, _button.Scale, 3);
        // The release never reaches it: a hidden touchable gets none, a disabled button ignores it.
        if (aHide) _button.Active = false;
        else _button.IsDisabled = true;
        _w.Pointer(false, Vector2.Zero);
        _w.Run(30);
        _button.Active = true;
        _button.IsDisabled = false;
        // One frame after coming back the scale must already be full; no time is given for an
        // animation to bring it there.
        _w.Run();
        Assert.Equal(1f, _button.Scale, 3);
    }

    [Fact]
    public void Without_animation_press_and_release_keep_the_scale()
    {
        _button.isAnimate = false;
        _w.Pointer(true, Vector2.Zero);
        _w.Run(10);
        Assert.Equal(1f, _button.Scale);
        // The event check proves that the press did arrive, so the unchanged scale is not just a
        // missed touch.
        Assert.Contains("down", _events);
    }

    [Fact]
    public void Loading_swaps_icon_for_preloader_and_still_raises_events()
    {
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(_button.Transform, false);
        _button.icon = icon.AddComponent<UISprite>();
        var spinner = new SceneObject("Spinner");
        spinner.Transform.SetParent(_button.Transform, false);
        spinner.AddComponent<UIWidget>();
        _button.preloader = spinner.AddComponent<PreloaderView>();

        _button.IsLoading = true;
        Assert.False(icon.ActiveSelf);
        Assert.True(spinner.ActiveSelf);
        // Loading changes what is drawn but does not block input, unlike the disabled state: the
        // tap must still end in a click.
        _w.Tap();
        Assert.Contains("click", _events);

        _button.IsLoading = false;
        Assert.True(icon.ActiveSelf);
        Assert.False(spinner.ActiveSelf);
    }

    [Fact]
    public void Caption_without_a_label_warns_and_changes_nothing()
    {
        var log = new MemoryLogSink();
        // The sink is registered globally, so it is removed in the finally block even when an
        // assertion fails; otherwise it would go on collecting lines from later tests.
        EngineLog.AddSink(log);
        try
        {
            _button.Caption = "Claim";
            Assert.Equal("", _button.Caption);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Button `Button` has no assigned label!"));
        }
        finally { EngineLog.RemoveSink(log); }
    }
}
