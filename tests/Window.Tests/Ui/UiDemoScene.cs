/*
 * Builds a demo screen as a tree of scene objects under one UI root and keeps references to the
 * widgets a test wants to look at. Build works from parent to child, because positions and anchors
 * refer to objects that must already exist. Button, Sprite and Label all end in Widget, which
 * creates the object and records it in All. Depth decides what lies in front: the sky is at -10,
 * the popup at 5, its contents at 6, buttons at 7 and 8, and the hand at 9.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Window.Tests.Ui;

/// <summary>
/// A small screen built in code with the look of the game: a sky backdrop, a top bar with the level caption and
/// a coin counter, a progress bar, a central panel with stars, a reward and two buttons, a restart button and a
/// hint hand. Used to look at the toolkit in a real window.
/// </summary>
internal sealed class UiDemoScene
{
    /// <summary>
    /// Apart from Ink, these colours are also what CheckPicture expects to find in the screenshot,
    /// so scene and check change together.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1F2437");
    public static readonly Color Green = Color.FromHex("#2ECC71");
    public static readonly Color Grey = Color.FromHex("#8A94A6");
    public static readonly Color Red = Color.FromHex("#FF5A5F");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Sky = Color.FromHex("#8FD3FF");

    public UIRoot Root;
    public UISprite Panel, Claim, NoThanks, Coin, Restart, Fill;
    public UILabel Caption, Counter, Notice, ClaimText;
    /// <summary>
    /// Filled by Widget in creation order; CheckPicture walks it to test that nothing leaves the
    /// screen.
    /// </summary>
    public readonly List<UIWidget> All = new();

    public static UiDemoScene Build()
    {
        var d = new UiDemoScene();
        var rootObj = new SceneObject("UI Root");
        d.Root = rootObj.AddComponent<UIRoot>();
        rootObj.AddComponent<UICamera>();
        var root = rootObj.Transform;

        var sky = d.Sprite("Sky", root, "white", Sky, 10, 10, Vector2.Zero, depth: -10);
        // Anchored to the root on four sides with no offset, so the 10 by 10 size above does not
        // last.
        sky.SetAnchor(rootObj, 0, 0, 0, 0);

        // Top bar: caption in the middle, coin counter on the right, restart on the left.
        var top = d.Sprite("Top", root, "panel", Color.White.WithAlpha(0.95f), 100, 200, Vector2.Zero, sliced: true);
        top.shadow = true;
        // With the pivot at the top centre, a child at y = -100 sits halfway down the 200-unit
        // bar.
        top.pivot = new Vector2(0.5f, 1f);
        // The first number picks an edge of the target (0 left or bottom, 1 right or top) and the
        // second shifts it in units: on a root 828 wide the bar becomes 828 - 48 = 780 wide.
        top.leftAnchor.Set(root, 0f, 24); top.rightAnchor.Set(root, 1f, -24); top.topAnchor.Set(root, 1f, -24);
        // Resolved here, before the restart button and the coin chip anchor themselves to the
        // bar's edges.
        top.UpdateAnchors();
        d.Restart = d.Sprite("Restart", top.Transform, "circle", Red, 110, 110, new Vector2(0, -100), depth: 1);
        d.Restart.leftAnchor.Set(top.Transform, 0f, 30); d.Restart.UpdateAnchors();
        d.Sprite("RestartIcon", d.Restart.Transform, "icon_restart", Color.White, 70, 70, Vector2.Zero, depth: 2);
        d.Restart.SceneObject.AddComponent<UITouchable>();

        var chip = d.Sprite("Cash", top.Transform, "pill", Color.FromHex("#E9EDF3"), 214, 84, new Vector2(0, -100), depth: 1, sliced: true);
        chip.rightAnchor.Set(top.Transform, 1f, -30); chip.UpdateAnchors();
        d.Coin = d.Sprite("CoinIcon", chip.Transform, "coin", Color.White, 76, 76, new Vector2(-62, 0), depth: 2);
        d.Counter = d.Label("Counter", chip.Transform, "1250", 56, 120, 76, new Vector2(48, 0), bold: true);
        d.Counter.alignment = TextAlignment.Left;
        // Label gives depth 1, the same as the chip, so the counter is raised above it.
        d.Counter.depth = 2;
        // The caption fills the space between the restart button and the counter, whatever the width.
        d.Caption = d.Label("Caption", top.Transform, "Level 7", 72, 340, 100, new Vector2(0, -100), bold: true);
        // Both neighbours have had their anchors updated by now, so the caption is measured from
        // where they end up; keep this after them.
        d.Caption.leftAnchor.Set(d.Restart.Transform, 1f, 12);
        d.Caption.rightAnchor.Set(chip.Transform, 0f, -12);
        d.Caption.UpdateAnchors();

        // Progress under the bar.
        var track = d.Sprite("Track", root, "pill", Color.White.WithAlpha(0.9f), 520, 44, new Vector2(0, 560), sliced: true);
        // Centred in the 520 by 44 track, it leaves a margin of 8 units at the ends and 7 above
        // and below.
        d.Fill = d.Sprite("Fill", track.Transform, "pill", Green, 504, 30, Vector2.Zero, depth: 1, sliced: true);
        d.Fill.fillDirection = FillDirection.Horizontal;
        // Shows 62% of the width, about 312 of 504 units.
        d.Fill.fillAmount = 0.62f;

        // Central panel.
        d.Panel = d.Sprite("Popup", root, "panel", Color.White.WithAlpha(0.95f), 680, 760, new Vector2(0, -40), depth: 5, sliced: true);
        d.Panel.shadow = true;
        // The side anchors set the width, 40 units in from each screen edge, in place of the 680
        // passed above.
        d.Panel.leftAnchor.Set(root, 0f, 40); d.Panel.rightAnchor.Set(root, 1f, -40);
        d.Panel.UpdateAnchors();
        var p = d.Panel.Transform;
        var title = d.Label("Title", p, "Level complete!", 72, 600, 100, new Vector2(0, 290), bold: true);
        title.depth = 6;
        title.leftAnchor.Set(p, 0f, 30); title.rightAnchor.Set(p, 1f, -30); title.UpdateAnchors();
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and 20 units higher; the third is only an outline, as for
            // two stars out of three.
            var star = d.Sprite("Star" + i, p, i < 2 ? "star" : "star_outline", Gold, i == 1 ? 150 : 120, i == 1 ? 150 : 120,
                new Vector2((i - 1) * 150, i == 1 ? 150 : 130), depth: 6);
            // Tilts the stars by 8, 0 and -8 degrees, so the outer two lean away from the middle.
            star.Transform.LocalRotation = Rotations.AngleAxis((1 - i) * 8f, Vector3.UnitZ);
        }
        d.Sprite("RewardCoin", p, "coin", Color.White, 96, 96, new Vector2(-70, 10), depth: 6);
        d.Label("Reward", p, "+50", 56, 160, 80, new Vector2(40, 10), bold: true).depth = 6;
        d.Notice = d.Label("Notice", p, "Watch a video to triple it", 44, 600, 60, new Vector2(0, -80));
        d.Notice.color = Color.FromHex("#5B6478");
        d.Notice.leftAnchor.Set(p, 0f, 30); d.Notice.rightAnchor.Set(p, 1f, -30); d.Notice.UpdateAnchors();
        d.Notice.depth = 6;

        d.Claim = d.Button("Claim", p, "CLAIM x3", Green, new Vector2(0, -190), 460, 120);
        // Button returns only the sprite, so its label is fetched from the children.
        d.ClaimText = d.Claim.GetComponentInChildren<UILabel>();
        d.NoThanks = d.Button("NoThanks", p, "No, thanks", Grey, new Vector2(0, -320), 360, 96);

        // Overlaps the right part of both buttons, which is why CheckPicture samples their colours
        // near the left edge.
        var hand = d.Sprite("Hand", p, "hand", Color.White, 150, 150, new Vector2(170, -250), depth: 9);
        hand.Transform.LocalRotation = Rotations.AngleAxis(20f, Vector3.UnitZ);

        // A ring of preloader dots in the bottom corner.
        var ring = new SceneObject("Preloader");
        // The ring is a bare object without a widget, so only its dots enter All.
        ring.Transform.SetParent(root, false);
        ring.Transform.LocalPosition = new Vector3(0, -700, 0);
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees, counter-clockwise from the right: dot 2 is at the top,
            // (0, 48).
            float a = i * MathF.PI / 4f;
            var dot = d.Sprite("Dot" + i, ring.Transform, "dot", Color.White, 26, 26, new Vector2(MathF.Cos(a) * 48, MathF.Sin(a) * 48), depth: 3);
            // Fades along the ring: dot 0 has alpha 1, dot 4 has 0.625 and dot 7 about 0.34, never
            // reaching 0.
            dot.Alpha = 0.25f + 0.75f * (8 - i) / 8f;
        }
        return d;
    }

    /// <summary>
    /// The label is inset by 20 units at each side and 8 above and below, so a 460 by 120 button
    /// gets a 420 by 104 text box.
    /// </summary>
    UISprite Button(string name, Transform parent, string text, Color color, Vector2 at, float w, float h)
    {
        var b = Sprite(name, parent, "pill", color, w, h, at, depth: 7, sliced: true);
        b.SceneObject.AddComponent<UITouchable>();
        var label = Label(name + "Label", b.Transform, text, 48, w - 40, h - 16, Vector2.Zero, bold: true);
        label.color = Color.White;
        label.effect = LabelEffect.Outline;
        label.effectColor = Ink.WithAlpha(0.6f);
        label.depth = 8;
        return b;
    }

    UISprite Sprite(string name, Transform parent, string sprite, Color color, float w, float h, Vector2 at, int depth = 0, bool sliced = false)
    {
        var s = Widget<UISprite>(name, parent, w, h, at, depth);
        s.spriteName = sprite;
        s.color = color;
        s.spriteType = sliced ? SpriteType.Sliced : SpriteType.Simple;
        return s;
    }

    /// <summary>
    /// Depth is fixed at 1 here; a label lying over a deeper sprite must have it raised by the
    /// caller afterwards.
    /// </summary>
    UILabel Label(string name, Transform parent, string text, int size, float w, float h, Vector2 at, bool bold = false)
    {
        var l = Widget<UILabel>(name, parent, w, h, at, 1);
        l.text = text;
        l.fontSize = size;
        l.bold = bold;
        return l;
    }

    T Widget<T>(string name, Transform parent, float w, float h, Vector2 at, int depth) where T : UIWidget, new()
    {
        var o = new SceneObject(name);
        // The parent is set first, so the position below is an offset from the parent.
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var widget = o.AddComponent<T>();
        widget.width = w;
        widget.height = h;
        widget.depth = depth;
        All.Add(widget);
        return widget;
    }
}
