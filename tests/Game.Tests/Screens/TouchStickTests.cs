/*
 * Drives a TouchStickController in a ScreensWorld through simulated pointer input and checks what
 * the stick reports and where its ring and knob end up. The constructor creates the stick, records
 * its touch and release events in order in _events, and reads the radius that the drag distances
 * are built from. Press, Drag and Release set the pointer state and then run the world, so a test
 * can assert right after calling them. Tests of fades and of the ring's return advance the world
 * by seconds instead.
 */
using System.Numerics;
using Kettlebay;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>The stick driven through the real pointer: press, drag and release on its touch area.</summary>
public class TouchStickTests
{
    readonly ScreensWorld _w = new();
    readonly TouchStickController _stick;
    readonly List<string> _events = new();
    /// <summary>
    /// Taken from the view, so the expected forces hold whatever radius the template sets.
    /// </summary>
    readonly float _radius;

    public TouchStickTests()
    {
        _stick = _w.Menu.Create<TouchStickController>();
        _stick.View.EventTouch += () => _events.Add("touch");
        _stick.View.EventRelease += () => _events.Add("release");
        _radius = _stick.View.radius;
        _w.Run(2);
    }

    /// <summary>
    /// Sends the same input as Drag: pointer down at a point. It counts as a press because the
    /// pointer was up before, so a second press needs a Release in between.
    /// </summary>
    void Press(Vector2 aUi)
    {
        _w.Pointer(true, aUi);
        _w.Run();
    }

    void Drag(Vector2 aUi)
    {
        _w.Pointer(true, aUi);
        _w.Run();
    }

    void Release(Vector2 aUi)
    {
        _w.Pointer(false, aUi);
        _w.Run();
    }

    [Fact]
    public void Dragging_twice_the_radius_clamps_the_knob_to_the_radius()
    {
        var start = new Vector2(100, -200);
        Press(start);
        Assert.True(_stick.IsTouched);
        // The press point is mapped with the watcher's whole-unit width, so it may sit a fraction of a unit off.
        Assert.Equal(100f, _stick.View.container.LocalPosition.X, 0);
        Assert.Equal(-200f, _stick.View.container.LocalPosition.Y, 0);

        // The offset of 2 × radius would give a force of 2 unclamped. Force stops at 1, and the
        // knob stays one radius from the ring's centre.
        Drag(start + new Vector2(2 * _radius, 0));
        Assert.Equal(1f, _stick.Force, 3);
        Assert.Equal(1f, _stick.Direction.Length(), 3);
        Assert.Equal(0f, _stick.Angle, 1);
        Assert.Equal(_radius, _stick.View.sprStick.Transform.LocalPosition.X, 1);

        // The offset counts from the press point, not from the previous drag: half a radius
        // straight up gives force 0.5 and angle 90, so angles are in degrees, counted from the
        // right towards up.
        Drag(start + new Vector2(0, _radius / 2));
        Assert.Equal(0.5f, _stick.Force, 2);
        Assert.Equal(90f, _stick.Angle, 1);
    }

    [Fact]
    public void Release_zeroes_the_direction_and_the_force_decays()
    {
        var start = new Vector2(0, -300);
        Press(start);
        Drag(start + new Vector2(0, _radius));
        Release(start + new Vector2(0, _radius));

        Assert.False(_stick.IsTouched);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.Equal(new[] { "touch", "release" }, _events);
        // Release zeroes the direction at once but leaves some force, which the later comparison
        // needs: it could not drop below a value already at rest.
        float force = _stick.Force;
        _w.RunSeconds(0.25);
        Assert.True(_stick.Force < force);
        Assert.Equal(Vector2.Zero, _stick.Direction);

        // The ring glides home: 20 % of the UI height above the bottom.
        _w.RunSeconds(0.5);
        // The origin is the centre of the 1792-unit height, so the bottom is -896 and the ring
        // rests at 358.4 - 896 = -537.6.
        Assert.Equal(new Vector3(0, 1792 * 0.2f - 896, 0), _stick.View.container.LocalPosition);
    }

    [Fact]
    public void A_disabled_stick_ignores_touches()
    {
        _stick.SetEnable(false);
        Press(Vector2.Zero);
        Drag(new Vector2(50, 0));
        Release(new Vector2(50, 0));
        Assert.Empty(_events);
        Assert.False(_stick.IsTouched);
    }

    [Fact]
    public void Hide_while_held_releases_the_stick()
    {
        _stick.Show();
        Press(Vector2.Zero);
        // No frame runs between Hide and the asserts, so the release has to be raised inside the
        // call.
        _stick.Hide();
        Assert.False(_stick.IsTouched);
        Assert.Equal(new[] { "touch", "release" }, _events);
    }

    [Fact]
    public void A_one_shot_touch_callback_runs_on_the_next_press_only()
    {
        int calls = 0;
        _stick.OnTouch(() => calls++);
        Press(Vector2.Zero);
        Release(Vector2.Zero);
        Press(Vector2.Zero);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Show_fades_in_after_a_pause_and_set_visible_fades_ring_and_knob()
    {
        _w.During(() => _stick.SetVisible(false));
        _w.RunSeconds(0.2);
        Assert.Equal(0f, _stick.View.sprStick.Alpha);
        Assert.Equal(0f, _stick.View.sprBackground.Alpha);

        _w.During(() => _stick.SetVisible(true));
        _w.RunSeconds(0.2);
        // The ring fades in to the view's maxAlpha, not to 1.
        Assert.Equal(_stick.View.maxAlpha, _stick.View.sprBackground.Alpha, 3);

        _stick.View.Alpha = 0f;
        _w.During(_stick.Show);
        // Still 0 after 0.15 s but exactly 1 after 0.35 s, so the pause and the fade together must
        // fit between these two points.
        _w.RunSeconds(0.15);
        Assert.Equal(0f, _stick.View.Alpha);
        _w.RunSeconds(0.2);
        Assert.Equal(1f, _stick.View.Alpha);
    }

    [Fact]
    public void Hiding_a_stick_that_is_not_held_reports_no_release()
    {
        _stick.Show();
        _stick.Hide();
        Assert.Empty(_events);
    }

    [Fact]
    public void Hide_cancels_a_fade_in_still_waiting_for_its_pause()
    {
        _stick.View.Alpha = 0f;
        _w.During(_stick.Show);
        _w.During(_stick.Hide);
        // Longer than the 0.35 s in which Show finishes, so a fade that survived Hide would be
        // visible by now.
        _w.RunSeconds(0.5);
        Assert.Equal(0f, _stick.View.Alpha);
    }

    [Fact]
    public void A_disabled_stick_lets_touches_through_to_what_lies_below()
    {
        var below = new Lanternfall.Engine.SceneObject("Below");
        below.Transform.SetParent(_w.UiRoot.Transform, false);
        var widget = below.AddComponent<Lanternfall.Engine.UIWidget>();
        // Large enough to lie under the stick's touch area at the pressed point; the depth of -200
        // puts it beneath the stick.
        widget.Width = widget.Height = 4000;
        widget.depth = -200;
        var presses = new List<bool>();
        below.AddComponent<Lanternfall.Engine.UITouchable>().EventPress += (_, pressed) => presses.Add(pressed);
        _stick.SetEnable(false);
        Press(Vector2.Zero);
        Release(Vector2.Zero);
        Assert.Equal(new[] { true, false }, presses);
        // Enabled again, the stick takes the press itself, which shows that SetEnable works in
        // both directions.
        _stick.SetEnable(true);
        Press(Vector2.Zero);
        Assert.Equal(new[] { "touch" }, _events);
    }
}
