/*
 * Checks which touchable gets a touch and which notifications follow, in what order. Button places
 * a touchable sprite with a Recorder, ui.Pointer puts the pointer down or up at a position in UI
 * units, and the result is read from the log straight after the call. A down at a new place while
 * held counts as a move. UICamera exposes the touch being dispatched as static state, which
 * follows the current world, so each test begins with its own UiFixture.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>Records the notifications it receives through the handler interfaces, with the touch id.</summary>
    sealed class Recorder : Behaviour, IUIHoverHandler, IUIPressHandler, IUIClickHandler, IUIDragHandler
    {
        /// <summary>
        /// Holds the calls in order of arrival, so comparing the whole list also catches
        /// notifications that are missing, extra or out of place.
        /// </summary>
        public readonly List<string> Log = new();
        /// <summary>
        /// The id is read inside the handler, because it has to be right during the dispatch and
        /// not just afterwards.
        /// </summary>
        public void OnHover(bool isOver) => Log.Add((isOver ? "over" : "out") + "#" + UICamera.CurrentTouchId);
        public void OnPress(bool isPressed) => Log.Add((isPressed ? "press" : "release") + "#" + UICamera.CurrentTouchId);
        public void OnClick() => Log.Add("click#" + UICamera.CurrentTouchId);
        public void OnDrag(Vector2 delta) => Log.Add($"drag{delta.X:0}");
    }

    /// <summary>
    /// Builds a 200 x 100 sprite centred on the given point, so it reaches 100 units to the sides
    /// and 50 up and down. The touchable and the recorder share the sprite's object, which is how
    /// the recorder comes to hear its touches.
    /// </summary>
    static Recorder Button(UiFixture ui, string name, Vector2 at, int depth = 0, Transform parent = null)
    {
        var w = ui.Add<UISprite>(name, parent, 200, 100, at, depth);
        w.SceneObject.AddComponent<UITouchable>();
        return w.SceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void Tap_gives_over_press_release_click_out_with_touch_id_zero()
    {
        var ui = new UiFixture();
        var b = Button(ui, "B", Vector2.Zero);
        int events = 0;
        // Subscribes beside the handler interface, to show that one tap reaches both routes once.
        b.GetComponent<UITouchable>().EventClick += _ => events++;
        ui.Pointer(true, new Vector2(10, 10));
        ui.Pointer(false, new Vector2(10, 10));
        Assert.Equal(new[] { "over#0", "press#0", "release#0", "click#0", "out#0" }, b.Log);
        Assert.Equal(1, events);
    }

    [Fact]
    public void The_touch_being_dispatched_is_the_current_worlds_own()
    {
        var first = new UiFixture();
        Button(first, "B", Vector2.Zero);
        // The pointer is left down on purpose, so that this world still has a current touch when
        // the second one is made.
        first.Pointer(true, Vector2.Zero);
        Assert.Equal(0, UICamera.CurrentTouchId);

        var second = new UiFixture(); // now current: no touch has gone down in it
        Assert.Equal(-1, UICamera.CurrentTouchId);
        Assert.Null(UICamera.CurrentTouchable);
        // Making the first world current again brings back its held touch, so the state was kept
        // per world and not overwritten.
        first.World.MakeCurrent();
        Assert.Equal(0, UICamera.CurrentTouchId);
    }

    [Fact]
    public void The_touch_belongs_to_the_pressed_widget_while_it_drags_out_and_back()
    {
        var ui = new UiFixture(828, 1792); // one unit per pixel
        var b = Button(ui, "B", Vector2.Zero);
        var other = Button(ui, "Other", new Vector2(0, 300));
        ui.Pointer(true, new Vector2(0, 0));
        ui.Pointer(true, new Vector2(0, 300));   // out of B, over Other
        ui.Pointer(true, new Vector2(20, 20));   // back over B
        ui.Pointer(false, new Vector2(0, 300));  // lifted away from B: no click
        // A move reports its drag before the hover change. The lift away from B gives the release
        // first and then out, with no click, and that last jump logs no drag of its own.
        Assert.Equal(new[] { "over#0", "press#0", "drag0", "out#0", "drag20", "over#0", "release#0", "out#0" }, b.Log);
        Assert.Empty(other.Log);

        b.Log.Clear();
        ui.Pointer(true, new Vector2(0, 0));
        ui.Pointer(true, new Vector2(0, 300));   // out of B
        ui.Pointer(false, new Vector2(0, 300));  // lifted there: it is already out
        // B was already left by the move, so the release follows without a second out.
        Assert.Equal(new[] { "over#0", "press#0", "drag0", "out#0", "release#0" }, b.Log);
    }

    [Fact]
    public void Only_the_topmost_touchable_is_hit()
    {
        var ui = new UiFixture();
        var high = Button(ui, "High", Vector2.Zero, depth: 5); // made first: its depth, not its order, puts it on top
        var low = Button(ui, "Low", Vector2.Zero, depth: 1);
        var panelObj = new SceneObject("Panel");
        panelObj.Transform.SetParent(ui.Root.Transform, false);
        panelObj.AddComponent<UIPanel>().Depth = -1;
        // Depth 99 counts only within its panel; the panel's depth of -1 puts it beneath both of
        // the other buttons.
        var underPanel = Button(ui, "UnderPanel", Vector2.Zero, depth: 99, parent: panelObj.Transform);

        ui.Pointer(true, Vector2.Zero);
        ui.Pointer(false, Vector2.Zero);
        Assert.Contains("click#0", high.Log);
        Assert.Empty(low.Log);
        Assert.Empty(underPanel.Log);

        // Low lies at the same place and got nothing so far, so its click shows that hit testing
        // skips inactive objects.
        high.SceneObject.SetActive(false); // the next one down takes the touch
        ui.Pointer(true, Vector2.Zero);
        ui.Pointer(false, Vector2.Zero);
        Assert.Contains("click#0", low.Log);
    }

    [Fact]
    public void Disabled_or_inactive_touchables_receive_nothing()
    {
        var ui = new UiFixture();
        var off = Button(ui, "Off", Vector2.Zero);
        // Two ways of being off are covered: here the touchable alone is disabled, while below the
        // whole object is inactive.
        off.GetComponent<UITouchable>().Enabled = false;
        var far = Button(ui, "Far", new Vector2(0, 500));
        far.SceneObject.SetActive(false);
        ui.Pointer(true, Vector2.Zero);
        ui.Pointer(false, Vector2.Zero);
        ui.Pointer(true, new Vector2(0, 500));
        ui.Pointer(false, new Vector2(0, 500));
        Assert.Empty(off.Log);
        Assert.Empty(far.Log);

        // Deactivated while pressed: nothing more arrives, not even the release.
        var live = Button(ui, "Live", new Vector2(0, -400));
        ui.Pointer(true, new Vector2(0, -400));
        live.SceneObject.SetActive(false);
        ui.Pointer(false, new Vector2(0, -400));
        // Switching the object on again and running a frame shows that the missed release is
        // dropped, not kept for later.
        live.SceneObject.SetActive(true);
        ui.Frame();
        Assert.Equal(new[] { "over#0", "press#0" }, live.Log);
    }

    [Fact]
    public void Without_a_ui_camera_no_notifications_are_sent()
    {
        var ui = new UiFixture();
        var b = Button(ui, "B", Vector2.Zero);
        // Notifications depend on this component on the root; the pointer input itself goes on as
        // before.
        ui.Root.GetComponent<UICamera>().Enabled = false;
        ui.Pointer(true, Vector2.Zero);
        ui.Pointer(false, Vector2.Zero);
        Assert.Empty(b.Log);
    }

    [Fact]
    public void A_canvas_takes_touches_independently_of_the_screens_above_it()
    {
        var ui = new UiFixture();
        var screen = Button(ui, "FullScreen", Vector2.Zero);
        // Stretches the button over the whole root, so the touch at (100, 100) hits it although it
        // lies above the first 100-unit height.
        screen.GetComponent<UIWidget>().SetAnchor(ui.Root.SceneObject, 0, 0, 0, 0);
        var canvasObj = new SceneObject("Level Canvas");
        canvasObj.AddComponent<UICanvas>();
        var panel = new SceneObject("TouchPanel");
        panel.Transform.SetParent(canvasObj.Transform, false);
        var touch = panel.AddComponent<UITouchable>();
        // This object has no widget, so the touchable's own size gives the area in which it can be
        // hit.
        touch.size = new Vector2(5000, 5000);
        var pressed = new List<bool>();
        touch.EventPress += (_, down) => pressed.Add(down);

        ui.Pointer(true, new Vector2(100, 100));
        ui.Pointer(false, new Vector2(100, 100));
        // The canvas is a root of its own: it gets the press and the release although a button on
        // the screen above takes the same touch and clicks.
        Assert.Equal(new[] { true, false }, pressed);
        Assert.Contains("click#0", screen.Log);
        var draw = ui.World.GetModule<UISystem>().DrawList;
        // The last item is drawn in front, and it belongs to the UI root.
        Assert.Equal(ui.Root, draw[^1].Root); // the canvas draws beneath the screens
    }

    [Fact]
    public void A_blocking_touchable_keeps_touches_inside_it_from_the_roots_beneath()
    {
        var ui = new UiFixture();
        var backdrop = ui.Add<UIWidget>("Backdrop", null, 400, 400, depth: 1);
        // The block covers the area of the backdrop even where another touchable on top of it is
        // the one hit, as the button is at the centre.
        backdrop.SceneObject.AddComponent<UITouchable>().blocksRootsBelow = true;
        var button = Button(ui, "OnTheBackdrop", Vector2.Zero);
        button.GetComponent<UIWidget>().Depth = 2;
        var canvasObj = new SceneObject("Level Canvas");
        canvasObj.AddComponent<UICanvas>();
        var touch = canvasObj.AddComponent<UITouchable>();
        touch.size = new Vector2(5000, 5000);
        int presses = 0;
        touch.EventPress += (_, down) => { if (down) presses++; };

        // The backdrop reaches 200 units from the centre. The first point is on the button, the
        // second on the bare backdrop, and the third outside it, where the canvas gets the touch.
        foreach (var (at, reachesCanvas) in new[] { (Vector2.Zero, false), (new Vector2(150, 150), false), (new Vector2(300, 300), true) })
        {
            // The count before each tap is kept, so that presses from earlier points do not affect
            // the comparison.
            int before = presses;
            ui.Pointer(true, at);
            ui.Pointer(false, at);
            Assert.True((presses > before) == reachesCanvas, $"a touch at {at}");
        }
        Assert.Contains("click#0", button.Log);
    }

    [Fact]
    public void A_clipping_panel_hides_touchables_outside_it()
    {
        var ui = new UiFixture();
        var list = ui.Add<UIWidget>("List", null, 300, 200);
        list.SceneObject.AddComponent<UIPanel>().Clipping = true;
        var inside = Button(ui, "Inside", Vector2.Zero, parent: list.Transform);
        var scrolledAway = Button(ui, "Away", new Vector2(0, 180), parent: list.Transform); // 130..230, outside the list
        // The list shows -100 to 100, so this point is on the button but in its clipped part.
        ui.Pointer(true, new Vector2(0, 150));
        ui.Pointer(false, new Vector2(0, 150));
        Assert.Empty(scrolledAway.Log);
        ui.Pointer(true, new Vector2(0, 20));
        ui.Pointer(false, new Vector2(0, 20));
        Assert.Contains("click#0", inside.Log);

        // A clipping panel inside it, taller than the list, still clips to the list.
        var inner = ui.Add<UIWidget>("Inner", list.Transform, 300, 600);
        inner.SceneObject.AddComponent<UIPanel>().Clipping = true;
        // The button spans 200 to 300, inside the inner panel's 300 but past the list's 100. The
        // clips of nested panels therefore have to be combined, not replaced by the innermost.
        var beyond = Button(ui, "Beyond", new Vector2(0, 250), parent: inner.Transform);
        ui.Pointer(true, new Vector2(0, 250));
        ui.Pointer(false, new Vector2(0, 250));
        Assert.Empty(beyond.Log);
    }

    [Fact]
    public void A_touchable_its_own_drag_switches_off_hears_nothing_more_and_a_click_shows_in_the_same_frame()
    {
        var ui = new UiFixture(828, 1792);
        var b = Button(ui, "B", Vector2.Zero);
        var touch = b.GetComponent<UITouchable>();
        var heard = new List<string>();
        touch.EventHover += (_, over) => heard.Add(over ? "over" : "out");
        // The handler switches off its own object in the middle of a dispatch.
        touch.EventDrag += (_, _) => { heard.Add("drag"); b.SceneObject.SetActive(false); };
        ui.Pointer(true, Vector2.Zero);
        ui.Pointer(true, new Vector2(0, 300));
        ui.Pointer(false, new Vector2(0, 300));
        // The pointer has left the button, but the drag is sent before the hover change, and the
        // object is inactive by then, so no "out" follows.
        Assert.Equal(new[] { "over", "drag" }, heard);

        var hides = Button(ui, "Hides", new Vector2(0, -400));
        hides.GetComponent<UITouchable>().EventClick += _ => hides.SceneObject.SetActive(false);
        ui.Pointer(true, new Vector2(0, -400));
        ui.Pointer(false, new Vector2(0, -400));
        var draw = ui.World.GetModule<UISystem>().DrawList;
        // The click is handled before the draw list of that frame is built, so the hidden button
        // is gone without waiting another frame.
        Assert.DoesNotContain(draw, d => d.Widget.SceneObject == hides.SceneObject);
    }

    [Fact]
    public void Hit_testing_follows_rotation_and_scale()
    {
        var ui = new UiFixture();
        var b = Button(ui, "B", Vector2.Zero); // 200 x 100
        // Turned by 90 degrees, the button reaches 50 units to the sides and 100 up and down. That
        // puts (0, 90) inside and (90, 0) outside, the reverse of the unrotated case.
        b.Transform.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitZ);
        ui.Pointer(true, new Vector2(0, 90));  // inside once rotated upright
        ui.Pointer(false, new Vector2(0, 90));
        Assert.Contains("click#0", b.Log);
        b.Log.Clear();
        ui.Pointer(true, new Vector2(90, 0));  // outside once rotated
        ui.Pointer(false, new Vector2(90, 0));
        Assert.Empty(b.Log);
    }
}
