/*
 * Checks the pool of health bars: how indices are handed out, how a value becomes a fill width,
 * and how the trailing fill, the blinking and the fading behave over time. Requests, releases and
 * updates go through the controller, while results are read from the bar items its view holds. A
 * width is 16 plus 168 times the filled share, so an empty bar is 16 wide, a half bar 100 and a
 * full one 184.
 */
using System.Numerics;
using Kettlebay;

namespace Lanternfall.Game.Tests.Screens;

public class HealthBarTests
{
    readonly ScreensWorld _w = new();
    readonly HealthBarController _bars;

    public HealthBarTests()
    {
        _bars = _w.Menu.Create<HealthBarController>();
        // Bars animate only while their view is on screen.
        _bars.view.Active = true;
    }

    /// <summary>
    /// Reads the view's list directly, so an index that was never handed out throws here, although
    /// the controller ignores it.
    /// </summary>
    HealthBarItem Bar(int aIndex) => _bars.view.Bars[aIndex];

    [Fact]
    public void Released_indices_are_reused_in_order()
    {
        Assert.Equal(0, _bars.RequestBar(HealthBarKind.Player));
        Assert.Equal(1, _bars.RequestBar(HealthBarKind.Enemy));
        Assert.Equal(2, _bars.RequestBar(HealthBarKind.Enemy));

        _bars.ReleaseBar(1);
        Assert.False(Bar(1).Active);
        // The freed index 1 is taken before a new one is made. With 0, 1 and 2 all in use again,
        // the next request gives 3 and the list grows to four.
        Assert.Equal(1, _bars.RequestBar(HealthBarKind.Player));
        Assert.True(Bar(1).Active);
        Assert.Equal(HealthBarKind.Player, Bar(1).Kind);
        Assert.Equal(3, _bars.RequestBar(HealthBarKind.Enemy));
        Assert.Equal(4, _bars.view.Bars.Count);
    }

    [Fact]
    public void Out_of_range_indices_are_ignored()
    {
        _bars.RequestBar(HealthBarKind.Player);
        _bars.ReleaseBar(5);
        _bars.ReleaseBar(-1);
        _bars.UpdateBar(3, 0.5f, Vector3.One);
        // The view is called directly as well, because it has to ignore a bad index on its own and
        // not rely on the controller.
        _bars.view.SetValue(7, 0.5f);
        Assert.True(Bar(0).Active);
    }

    [Theory]
    [InlineData(HealthBarKind.Player, 0.15f, true)]
    [InlineData(HealthBarKind.Enemy, 0.15f, false)]
    [InlineData(HealthBarKind.Player, 0.25f, false)]
    public void Only_a_low_player_bar_blinks(HealthBarKind aKind, float aValue, bool aBlinks)
    {
        int index = _bars.RequestBar(aKind);
        _bars.view.SetValue(index, aValue);
        // Both the kind and the value count: 0.15 blinks for a player but not for an enemy, and
        // 0.25 is already too high for a player.
        Assert.Equal(aBlinks, Bar(index).IsBlink);

        _w.RunSeconds(0.6);
        var background = Bar(index).background.Color;
        // The colour depends on the moment it is read, so a blinking bar is checked against its
        // set of blink colours and a steady one against its default.
        if (aBlinks) Assert.Contains(background, Bar(index).blinkColors);
        else Assert.Equal(Bar(index).defaultColor, background);
    }

    [Fact]
    public void The_fill_jumps_and_the_trailing_fill_follows()
    {
        int index = _bars.RequestBar(HealthBarKind.Enemy);
        _bars.UpdateBar(index, 0.5f, new Vector3(10, 20, 0));
        Assert.Equal(new Vector3(10, 20, 0), Bar(index).Position);
        Assert.Equal(16 + 84, Bar(index).fill.Width);
        // Right after the update the trailing fill is still at the old full width, 184, while the
        // main fill is already at 100.
        Assert.Equal(16 + 168, Bar(index).previousFill.Width);

        _w.RunSeconds(0.125);
        // Strictly between the target of 100 and the start of 184, so the trail has moved but not
        // arrived.
        Assert.InRange(Bar(index).previousFill.Width, 101, 183);
        _w.RunSeconds(0.25);
        // After 0.375 s in all the trail has met the fill exactly, and the animation flag is off.
        Assert.Equal(16 + 84, Bar(index).previousFill.Width);
        Assert.False(Bar(index).IsAnimate);
    }

    [Fact]
    public void A_bar_without_curve_keys_still_brings_its_trailing_fill_home()
    {
        int index = _bars.RequestBar(HealthBarKind.Enemy);
        // With no keys the curve has no shape to follow, yet the trail must still end at the
        // fill's width.
        Bar(index).fillCurve = new Lanternfall.Engine.AnimationCurve(Array.Empty<Lanternfall.Engine.Keyframe>());
        _bars.UpdateBar(index, 0.5f, Vector3.Zero);
        _w.RunSeconds(0.5);
        Assert.Equal(Bar(index).fill.Width, Bar(index).previousFill.Width);
    }

    [Fact]
    public void Updating_with_the_current_value_does_not_restart_the_trail()
    {
        int index = _bars.RequestBar(HealthBarKind.Enemy);
        _bars.UpdateBar(index, 0.5f, Vector3.Zero);
        _w.RunSeconds(0.5);
        _bars.UpdateBar(index, 0.5f, Vector3.Zero);
        // Bars are updated repeatedly with unchanged values, so a repeat of 0.5 must not set the
        // animation going again.
        Assert.False(Bar(index).IsAnimate);
    }

    [Theory]
    [InlineData(0f, 0f, 16)]           // no maximum: empty, never NaN
    [InlineData(0f, 0.5f, 16 + 168)]   // no maximum and some value: full
    [InlineData(2f, 5f, 16 + 168)]     // beyond the maximum: full, not past the track
    [InlineData(2f, -1f, 16)]          // below 0: empty
    [InlineData(float.PositiveInfinity, 1f, 16 + 168)] // an endless maximum is none
    [InlineData(2f, 1f, 16 + 84)]
    public void The_fill_stays_between_empty_and_full_whatever_the_maximum(float aMax, float aValue, int aWidth)
    {
        int index = _bars.RequestBar(HealthBarKind.Player);
        Bar(index).MaxValue = aMax;
        Bar(index).Value = aValue;
        // Setting the value on the item moves both fills at once, with no trail. For a maximum of
        // 2 and a value of 1 the share is 0.5, so both are 16 + 84 = 100.
        Assert.Equal((aWidth, aWidth), (Bar(index).fill.Width, Bar(index).previousFill.Width));
        _bars.view.SetValue(index, aValue);
        // The same value then goes through the view, with half a second for any trail to settle
        // before the widths are compared again.
        _w.RunSeconds(0.5);
        Assert.Equal((aWidth, aWidth), (Bar(index).fill.Width, Bar(index).previousFill.Width));
    }

    [Fact]
    public void A_value_of_zero_leaves_the_offset()
    {
        int index = _bars.RequestBar(HealthBarKind.Player);
        Bar(index).Value = 0f;
        Assert.Equal(16, Bar(index).fill.Width);
        Assert.Equal(16, Bar(index).previousFill.Width);
    }

    [Fact]
    public void Show_fades_the_view_in_and_hide_switches_it_off()
    {
        // The constructor switched the view on, so it is switched off first to let Show prove that
        // it activates it.
        _bars.view.Active = false;
        _w.During(_bars.Show);
        Assert.True(_bars.view.Active);
        _w.RunSeconds(0.3);
        Assert.Equal(1f, _bars.view.Alpha);
        _w.During(_bars.Hide);
        _w.RunSeconds(0.3);
        Assert.False(_bars.view.Active);
    }
}
