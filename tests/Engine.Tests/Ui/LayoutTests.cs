/*
 * Checks the sizes, positions, alpha, draw order and label font sizes that the UI computes. A
 * UiFixture supplies a root for a given pixel size; tests add widgets to it and read results
 * directly or after ui.Frame(), which brings the UISystem's DrawList up to date. Rectangles are in
 * root units around the screen centre, with X and Y as the left and bottom edges and Z and W as
 * the right and top. The last class measures allocations of repeated late frames.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The height is fixed at 1792 units and the width follows the aspect: 1792 * 1080 / 2340 =
    /// 827.0769. Pixels per unit are 2340 / 1792 = 1.3058.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 827.0769f, 1.30580f)]
    [InlineData(828, 1792, 828f, 1f)]
    [InlineData(1000, 1000, 1792f, 0.55804f)]
    public void Root_is_active_height_tall_and_as_wide_as_the_aspect(int w, int h, float units, float pixelsPerUnit)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(1792f, ui.Root.Height);
        Assert.Equal(units, ui.Root.Width, 3);
        Assert.Equal(pixelsPerUnit, ui.Root.PixelsPerUnit, 4);
        var centre = ui.Root.ScreenToUi(new Vector2(w / 2f, h / 2f));
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        // Screen pixels count upwards from the bottom, so (0, h) is the top left corner, half a
        // width and 896 units from the centre.
        var topLeft = ui.Root.ScreenToUi(new Vector2(0, h));
        Assert.Equal(-units / 2, topLeft.X, 3);
        Assert.Equal(896f, topLeft.Y, 3);
    }

    [Fact]
    public void View_anchored_with_offsets_covers_the_root_and_follows_a_resize()
    {
        var ui = new UiFixture(828, 1792);
        var view = ui.Add<UIWidget>("View", null, 10, 10, new Vector2(300, 300));
        // Offsets are added along the axes, so a negative left and a positive right both push
        // outwards. The view becomes 828 + 20 by 1792 + 20, and its first size and position are
        // overwritten.
        view.SetAnchor(ui.Root.SceneObject, -10, 10, 10, -10);
        Assert.Equal((848f, 1812f), (view.Width, view.Height));
        Assert.Equal(Vector3.Zero, view.Transform.LocalPosition);

        // A bar anchored to the view's top edge only keeps its height and sits 10 units above the view's top.
        var bar = ui.Add<UIWidget>("Top", view.Transform, 100, 200);
        bar.pivot = new Vector2(0.5f, 1f);
        // The second argument picks a point on the target, 0 for the left or bottom edge and 1 for
        // the right or top; the third adds units to it. The bottom anchor is left unset, which is
        // what keeps the height of 200.
        bar.leftAnchor.Set(view.Transform, 0f, 0);
        bar.rightAnchor.Set(view.Transform, 1f, 0);
        bar.topAnchor.Set(view.Transform, 1f, 10);
        bar.UpdateAnchors();
        Assert.Equal(200f, bar.Height);
        Assert.Equal(848f, bar.Width);
        Assert.Equal(906f + 10f, bar.RectInRoot().W, 3);

        ui.World.Screen.SetSize(1000, 1000); // square screen: 1792 x 1792 units
        // The bar depends on the view and the view on the root, so one frame has to carry the new
        // size down both steps.
        ui.Frame();
        Assert.Equal((1812f, 1812f), (view.Width, view.Height));
        Assert.Equal(1812f, bar.Width);
        Assert.Equal(906f + 10f, bar.RectInRoot().W, 3);
    }

    [Fact]
    public void Anchors_work_through_a_scaled_and_offset_parent()
    {
        var ui = new UiFixture(828, 1792);
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(ui.Root.Transform, false);
        holder.Transform.LocalPosition = new Vector3(100, 50, 0);
        holder.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var w = ui.Add<UIWidget>("W", holder.Transform);
        // The edges are meant in root space: 828 / 2 - 10 = 404 and 1792 / 2 - 10 = 886. The
        // holder's offset has to be cancelled, and its half scale makes the local width 808 / 0.5
        // = 1616.
        w.SetAnchor(ui.Root.SceneObject, 10, -10, -10, 10); // 10 units inside every edge

        var rect = w.RectInRoot();
        Assert.Equal(-404f, rect.X, 3);
        Assert.Equal(404f, rect.Z, 3);
        Assert.Equal(-886f, rect.Y, 3);
        Assert.Equal(886f, rect.W, 3);
        Assert.Equal(808f / 0.5f, w.Width, 3);
    }

    [Fact]
    public void A_widget_anchored_by_one_edge_keeps_its_size_and_follows_that_edge()
    {
        var ui = new UiFixture(828, 1792);
        var w = ui.Add<UIWidget>("W", null, 120, 60);
        w.leftAnchor.Set(ui.Root.Transform, 0f, 10);
        w.topAnchor.Set(ui.Root.Transform, 1f, -20);
        // Left is -414 + 10 = -404 and top is 896 - 20 = 876. The opposite edges have no target,
        // so they follow at a distance of 120 and 60.
        w.UpdateAnchors();
        var rect = w.RectInRoot();
        Assert.Equal((-404f, -404f + 120f), (rect.X, rect.Z));
        Assert.Equal((896f - 20f - 60f, 896f - 20f), (rect.Y, rect.W));
    }

    [Fact]
    public void Alpha_multiplies_down_through_widgets_and_panels()
    {
        var ui = new UiFixture();
        var view = ui.Add<UIWidget>("View", null);
        view.Alpha = 0.5f;
        var group = new SceneObject("Group");
        group.Transform.SetParent(view.Transform, false);
        var panel = group.AddComponent<UIPanel>();
        panel.Alpha = 0.5f;
        var sprite = ui.Add<UISprite>("Sprite", group.Transform);
        sprite.Alpha = 0.8f;
        var hidden = ui.Add<UISprite>("Hidden", group.Transform);
        hidden.Enabled = false;

        // The chain is 0.5 * 0.5 * 0.8 = 0.2. It is read before any frame has run, then compared
        // with the value stored in the draw list.
        Assert.Equal(0.2f, sprite.FinalAlpha, 5);
        ui.Frame();
        var draw = ui.World.GetModule<UISystem>().DrawList;
        var item = draw.Find(d => d.Widget == sprite);
        Assert.Equal(0.2f, item.Alpha, 5);
        Assert.DoesNotContain(draw, d => d.Widget == hidden);

        // Switching off the panel's object must drop the sprite below it, although the sprite
        // itself stays enabled.
        group.SetActive(false);
        ui.Frame();
        Assert.DoesNotContain(ui.World.GetModule<UISystem>().DrawList, d => d.Widget == sprite);
    }

    // An out-back fade overshoots past 1 and below 0; the widget stays within 0..1.
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Widget_and_panel_alpha_stay_within_0_and_1(float set, float expected)
    {
        var ui = new UiFixture();
        var w = ui.Add<UIWidget>("W", null);
        var panel = w.SceneObject.AddComponent<UIPanel>();
        w.Alpha = set;
        panel.Alpha = set;
        // Both sit on one object, yet each property returns its own clamped value and not the
        // product: 0.4 stays 0.4, not 0.16.
        Assert.Equal((expected, expected), (w.Alpha, panel.Alpha));
    }

    [Fact]
    public void A_panel_on_the_widget_own_object_counts_in_its_final_alpha()
    {
        var ui = new UiFixture();
        var w = ui.Add<UIWidget>("W", null);
        w.Alpha = 0.8f;
        w.SceneObject.AddComponent<UIPanel>().Alpha = 0.5f;

        // The panel counts once: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, w.FinalAlpha, 5);
        ui.Frame();
        Assert.Equal(0.4f, ui.World.GetModule<UISystem>().DrawList.Find(d => d.Widget == w).Alpha, 5);
    }

    [Fact]
    public void Draw_order_is_panel_depth_then_widget_depth_then_hierarchy()
    {
        var ui = new UiFixture();
        var a = ui.Add<UISprite>("A", null, depth: 5);
        var b = ui.Add<UISprite>("B", null, depth: 1);
        var c = ui.Add<UISprite>("C", null, depth: 1);
        var front = new SceneObject("Front");
        front.Transform.SetParent(ui.Root.Transform, false);
        front.AddComponent<UIPanel>().Depth = 10;
        // A widget depth of -3 would put D first, but its panel's depth of 10 is compared before
        // it.
        var d = ui.Add<UISprite>("D", front.Transform, depth: -3);
        ui.Frame();
        var order = ui.World.GetModule<UISystem>().DrawList.ConvertAll(i => i.Widget.Name);
        // The list runs from back to front. B and C share a depth and keep their order in the
        // hierarchy.
        Assert.Equal(new[] { "B", "C", "A", "D" }, order);
        Assert.NotNull(d);
    }

    /// <summary>
    /// The rows work out to a character width of 0.6 and a line height of 1.2 times the font size.
    /// Ten characters at 44 need 264 units, so a width of 132 halves the size to 22; three lines at
    /// 22 need 3 * 1.2 * 22 = 79.2.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ", 132f, 100f, 22f)]   // too wide: shrinks to the width
    [InlineData("ABC", 400f, 100f, 44f)]          // fits
    [InlineData("A\nB\nC", 400f, 79.2f, 22f)]     // three lines in the height of one and a half
    [InlineData("ABCDEFGHIJ\nB", 132f, 100f, 22f)] // both too wide and too tall: the tighter one wins
    [InlineData("ABCDEFGHIJ", 1f, 100f, 1f)]       // never below one unit
    [InlineData("ABCDEFGHIJ", 132f, 100f, 20.370f, true)] // bold after a first fit: wider, so fitted again
    public void Label_shrinks_until_the_text_fits(string text, float width, float height, float expected, bool bold = false)
    {
        var ui = new UiFixture();
        var label = ui.Add<UILabel>("L", null, width, height);
        label.Text = text;
        label.FontSize = 44;
        // Forces a first fit with the plain style, so that setting Bold afterwards has to replace
        // a result already computed.
        _ = label.FittedFontSize;
        label.Bold = bold;
        Assert.Equal(expected, label.FittedFontSize, 3);
    }
}

/// <summary>
/// Guards the per-frame path of the UI against garbage, with enough widgets and a live drag to make
/// layout, dispatch and sorting do real work.
/// </summary>
public class UiSteadyStateTests
{
    [Fact]
    public void Layout_dispatch_and_draw_order_do_not_allocate_once_running()
    {
        var ui = new UiFixture();
        var view = ui.Add<UIWidget>("View", null);
        view.SetAnchor(ui.Root.SceneObject, -10, 10, 10, -10);
        int drags = 0;
        for (int i = 0; i < 100; i++)
        {
            // Depth falls as the index rises, so creation order is the reverse of draw order and
            // the sort cannot pass by luck.
            var s = ui.Add<UISprite>("S" + i, view.Transform, 50, 50, new Vector2(i * 3 - 150, i * 5 - 250), depth: 100 - i);
            var l = ui.Add<UILabel>("L" + i, s.Transform, 50, 20);
            l.Text = "Label " + i;
            if (i % 10 == 0) s.SceneObject.AddComponent<UITouchable>().EventDrag += (_, _) => drags++;
        }
        // This is where S0 lies, one of the ten touchable sprites and the one with the highest
        // depth, so it takes the drag.
        ui.World.Input.SetPointer(true, ui.Root.UiToScreen(new Vector2(-150, -250)));
        ui.Frame();
        ui.World.Input.SetPointer(true, ui.Root.UiToScreen(new Vector2(-140, -250)));
        ui.Frame(); // the pointer is held and moved: every late frame below drags
        var system = ui.World.GetModule<UISystem>();
        // One late frame runs before the measurement, so that first-time growth is not counted.
        system.LateFrame();

        Assert.Equal(0, Allocations.Of(() => { for (int i = 0; i < 100; i++) system.LateFrame(); }));
        // Shows that the measured frames did dispatch drags; otherwise the zero above would prove
        // little.
        Assert.True(drags > 100);
        Assert.Equal(201, system.DrawList.Count); // the view, 100 sprites, 100 labels
    }
}
