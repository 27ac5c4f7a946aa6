/*
 * Tests the UIElement base of the views together with the tweens that act on its widget.
 * MakeElement builds a fresh element under the UI root, awake or not, and each test changes it and
 * reads the result from the widget, transform or scene object. Anchor results are read back at
 * once, while tween tests let the world run past the duration before checking the end values.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Screens;

public class ViewBaseTests
{
    readonly ScreensWorld _w = new();

    UIElement MakeElement(bool aAwake)
    {
        var obj = new SceneObject("Element");
        // Has to come before the components are added: on an active object the element would wake,
        // and the case of one that has not woken would be lost.
        if (!aAwake) obj.SetActive(false);
        obj.Transform.SetParent(_w.UiRoot.Transform, false);
        obj.AddComponent<UIWidget>();
        return obj.AddComponent<UIElement>();
    }

    [Fact]
    public void Alpha_of_an_element_that_has_not_woken_reaches_its_widget()
    {
        var element = MakeElement(aAwake: false);
        element.Alpha = 0.3f;
        Assert.Equal(0.3f, element.SceneObject.GetComponent<UIWidget>().Alpha);
        // Widget has to resolve to the object's own UIWidget even though the element never woke.
        Assert.Same(element.SceneObject.GetComponent<UIWidget>(), element.Widget);
    }

    [Fact]
    public void Active_stores_the_flag_and_switches_the_object()
    {
        var element = MakeElement(aAwake: true);
        element.Active = false;
        Assert.False(element.Active);
        Assert.False(element.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-10.4f, 10.6f, 10.5f, -9.6f, -10, 11, 10, -10)]
    [InlineData(-10f, 10f, 10f, -10f, -10, 10, 10, -10)]
    public void SetAnchor_rounds_offsets_to_whole_units(float aLeft, float aTop, float aRight, float aBottom,
        int aExpectLeft, int aExpectTop, int aExpectRight, int aExpectBottom)
    {
        var element = MakeElement(aAwake: true);
        element.SetAnchor(_w.UiRoot.SceneObject, aLeft, aTop, aRight, aBottom);
        var widget = element.Widget;
        Assert.Equal(aExpectLeft, widget.leftAnchor.absolute);
        Assert.Equal(aExpectTop, widget.topAnchor.absolute);
        Assert.Equal(aExpectRight, widget.rightAnchor.absolute);
        Assert.Equal(aExpectBottom, widget.bottomAnchor.absolute);

        var rect = widget.RectInRoot();
        // A left offset of -10 puts the left edge 10 units outside the root, and a top offset of
        // 11 puts the top edge 11 units above it.
        Assert.Equal(_w.UiRoot.Rect.X + aExpectLeft, rect.X, 3);
        Assert.Equal(_w.UiRoot.Rect.W + aExpectTop, rect.W, 3);
    }

    [Fact]
    public void SetAnchor_at_a_position_keeps_the_size_centred_on_it()
    {
        var element = MakeElement(aAwake: true);
        element.Widget.Size = new Vector2(200, 100);
        element.SetAnchor(_w.UiRoot.SceneObject, new Vector2(50, -30), 0.5f, 0.5f, 0.5f, 0.5f);
        var rect = element.Widget.RectInRoot();
        // Half the 200 × 100 size on either side of (50, -30): x runs from 50 - 100 = -50 to 150,
        // y from -30 - 50 = -80 to 20.
        Assert.Equal(new Vector4(-50, -80, 150, 20), rect);
    }

    [Fact]
    public void A_from_to_alpha_tween_shows_its_start_in_the_same_frame()
    {
        var widget = MakeElement(aAwake: true).Widget;
        widget.Alpha = 1f;
        var tween = widget.DoAlpha(0f, 1f, 0.5f);
        // No frame has run since DoAlpha, so the call itself must apply the start value; otherwise
        // the old alpha of 1 would show for a frame.
        Assert.Equal(0f, widget.Alpha);
        _w.RunSeconds(0.75);
        Assert.Equal(1f, widget.Alpha);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Position_and_scale_tweens_move_the_local_transform()
    {
        var widget = MakeElement(aAwake: true).Widget;
        widget.DoPosition(new Vector3(0, -100, 0), new Vector3(40, 0, 0), 0.25f);
        // Given a target but no start, unlike the position tween above, which takes both and jumps
        // to its start at once.
        widget.DoScale(new Vector3(2, 2, 2), 0.25f);
        Assert.Equal(new Vector3(0, -100, 0), widget.Transform.LocalPosition);
        _w.RunSeconds(0.5);
        Assert.Equal(new Vector3(40, 0, 0), widget.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), widget.Transform.LocalScale);
    }
}
