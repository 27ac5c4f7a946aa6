using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Runs the UI once per frame after the late-frame callbacks: recomputes anchored widgets (parents first),
/// collects what is live under each root, dispatches the pointer through the <see cref="UICamera"/>, and leaves
/// the draw list in order (root sorting order, panel depth, widget depth, hierarchy order) for the renderer.
/// Headless: nothing here draws.
/// </summary>
public sealed class UISystem : EngineModule
{
    readonly List<UIRoot> _roots = new();
    readonly List<UICamera> _cameras = new();
    readonly List<UIDrawItem> _draw = new(256);
    readonly List<UIHitItem> _hits = new(64);
    readonly List<UIClip> _clips = new(8);
    // Sorting by a packed key keeps the sort allocation-free and stable (the hierarchy order is in the key).
    long[] _keys = new long[256];
    UIDrawItem[] _sorted = new UIDrawItem[256];
    int _order;

    public override int Order => 200;

    public static UISystem Of(World world) => world.RequireModule<UISystem>();

    public IReadOnlyList<UIRoot> Roots => _roots;
    /// <summary>Id of the touch being dispatched (0 for the pointer); -1 before any touch.</summary>
    public int CurrentTouchId { get; private set; } = -1;
    /// <summary>Screen position of the touch being dispatched, pixels from the bottom-left.</summary>
    public Vector2 CurrentTouchPosition { get; private set; }
    /// <summary>The touchable being notified, null between notifications.</summary>
    public UITouchable CurrentTouchable { get; private set; }
    /// <summary>This frame's widgets in draw order (read with a for loop).</summary>
    public List<UIDrawItem> DrawList => _draw;
    /// <summary>Clip rectangles; index 0 is "no clip".</summary>
    public List<UIClip> Clips => _clips;

    internal void AddRoot(UIRoot r) { if (!_roots.Contains(r)) _roots.Add(r); }
    internal void RemoveRoot(UIRoot r) { _roots.Remove(r); r.Pressed = null; }
    internal void AddCamera(UICamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(UICamera c) => _cameras.Remove(c);

    public override void LateFrame()
    {
        SortRoots();
        Collect();
        if (Dispatch()) Collect();
        SortDrawList();
    }

    /// <summary>Recomputes anchors and the draw list now (tests, and screens that need sizes at once).</summary>
    public void Refresh()
    {
        SortRoots();
        Collect();
        SortDrawList();
    }

    void SortDrawList()
    {
        int n = _draw.Count;
        if (_keys.Length < n) { _keys = new long[n * 2]; _sorted = new UIDrawItem[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var d = _draw[i];
            _keys[i] = ((long)Math.Min(d.RootOrder, 0xFF) << 56) | ((long)Bias(d.PanelDepth) << 40) | ((long)Bias(d.Depth) << 24) | (uint)Math.Min(d.Order, 0xFFFFFF);
            _sorted[i] = d;
        }
        Array.Sort(_keys, _sorted, 0, n);
        _draw.Clear();
        for (int i = 0; i < n; i++) _draw.Add(_sorted[i]);
        Array.Clear(_sorted, 0, n); // no stale references to destroyed widgets
    }

    static int Bias(int depth) => Math.Clamp(depth, -32768, 32767) + 32768;

    void SortRoots()
    {
        // Insertion sort: stable, allocation-free, and the list is tiny and nearly always sorted.
        for (int i = 1; i < _roots.Count; i++)
        {
            var r = _roots[i];
            int j = i - 1;
            while (j >= 0 && _roots[j].sortingOrder > r.sortingOrder) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = r;
        }
    }

    void Collect()
    {
        _draw.Clear();
        _hits.Clear();
        _clips.Clear();
        _clips.Add(default);
        _order = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            Visit(r.Transform, r, i, 1f, 0, 0);
        }
    }

    void Visit(Transform t, UIRoot root, int rootOrder, float alpha, int panelDepth, int clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var node = UINode.Of(o);
        if (t != root.Transform && node.IsRoot) return; // a nested root draws on its own

        var panel = node.Panel;
        if (panel != null)
        {
            alpha *= panel.alpha;
            panelDepth = panel.depth;
        }

        var first = node.FirstWidget;
        if (first != null)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not UIWidget w || !w.IsActiveAndEnabled) continue;
                w.UpdateAnchors(root);
                _draw.Add(new UIDrawItem
                {
                    Widget = w, Root = root, Alpha = alpha * w.color.A, Clip = clip,
                    RootOrder = rootOrder, PanelDepth = panelDepth, Depth = w.depth, Order = _order++,
                });
            }
        }

        if (panel != null && panel.clipping && first != null)
            clip = AddClip(root, UIWidget.Bounds(first.LocalRect, root.FromLocal(t)), clip);

        var touch = node.Touchable;
        if (touch != null)
            _hits.Add(new UIHitItem
            {
                Touchable = touch, Root = root, Clip = clip, RootOrder = rootOrder, PanelDepth = panelDepth,
                Depth = touch.HitDepth, Order = _order++,
            });

        float childAlpha = first != null ? alpha * first.color.A : alpha;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], root, rootOrder, childAlpha, panelDepth, clip);
    }

    int AddClip(UIRoot root, Vector4 rect, int outer)
    {
        if (outer != 0)
        {
            var o = _clips[outer].Rect;
            rect = new Vector4(MathF.Max(rect.X, o.X), MathF.Max(rect.Y, o.Y), MathF.Min(rect.Z, o.Z), MathF.Min(rect.W, o.W));
        }
        _clips.Add(new UIClip { Root = root, Rect = rect });
        return _clips.Count - 1;
    }

    // ---- pointer ------------------------------------------------------------------------

    UICamera ActiveCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].eventsEnabled && !_cameras[i].IsDestroyed) return _cameras[i];
            return null;
        }
    }

    /// <summary>Sends this frame's pointer notifications; true when any was sent.</summary>
    bool Dispatch()
    {
        var input = World.Input;
        if (ActiveCamera == null)
        {
            for (int i = 0; i < _roots.Count; i++) _roots[i].Pressed = null;
            return false;
        }
        if (!input.PointerDown && !input.PointerUp && !input.PointerHeld) return false;

        bool sent = false;
        var pos = input.PointerPosition;
        CurrentTouchId = 0;
        CurrentTouchPosition = pos;
        int firstReached = input.PointerDown ? FirstRootReached(pos) : 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) continue;
            var ui = root.ScreenToUi(pos);
            if (input.PointerDown)
            {
                var hit = i < firstReached ? null : HitTest(root, ui);
                root.Pressed = hit;
                root.PressedOver = hit != null;
                if (hit == null) continue;
                sent = true;
                CurrentTouchable = hit;
                hit.NotifyHover(true);
                if (hit.IsLive) hit.NotifyPress(true);
                continue;
            }

            var p = root.Pressed;
            if (p == null) continue;
            if (!p.IsLive) { root.Pressed = null; continue; }
            sent = true;
            CurrentTouchable = p;
            if (input.PointerHeld)
            {
                var delta = input.PointerDelta;
                if (delta != Vector2.Zero) p.NotifyDrag(delta);
                if (!p.IsLive) { root.Pressed = null; continue; }
                bool over = HitTest(root, ui) == p;
                if (over != root.PressedOver)
                {
                    root.PressedOver = over;
                    p.NotifyHover(over);
                }
            }
            else if (input.PointerUp)
            {
                bool over = HitTest(root, ui) == p;
                bool wasOver = root.PressedOver;
                root.Pressed = null;
                p.NotifyPress(false);
                if (over && p.IsLive) p.NotifyClick();
                if (wasOver && p.IsLive) p.NotifyHover(false);
            }
        }
        CurrentTouchable = null;
        return sent;
    }

    /// <summary>
    /// The lowest root a touch going down at <paramref name="pos"/> reaches: roots beneath the topmost one with a
    /// blocking touchable under the touch get nothing, whichever of that root's touchables takes the touch.
    /// </summary>
    int FirstRootReached(Vector2 pos)
    {
        for (int i = _roots.Count - 1; i > 0; i--)
        {
            var root = _roots[i];
            if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) continue;
            var ui = root.ScreenToUi(pos);
            for (int h = 0; h < _hits.Count; h++)
            {
                var hit = _hits[h];
                if (hit.Root == root && hit.Touchable.blocksRootsBelow && hit.Touchable.IsLive && hit.Touchable.ContainsUiPoint(ui, root)) return i;
            }
        }
        return 0;
    }

    /// <summary>The topmost live touchable of <paramref name="root"/> under a point of its UI space, or null.</summary>
    public UITouchable HitTest(UIRoot root, Vector2 ui)
    {
        int best = -1;
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (h.Root != root || !h.Touchable.IsLive) continue;
            if (h.Clip != 0)
            {
                var c = _clips[h.Clip].Rect;
                if (ui.X < c.X || ui.X > c.Z || ui.Y < c.Y || ui.Y > c.W) continue;
            }
            if (!h.Touchable.ContainsUiPoint(ui, root)) continue;
            if (best < 0 || Above(h, _hits[best])) best = i;
        }
        return best < 0 ? null : _hits[best].Touchable;
    }

    static bool Above(in UIHitItem a, in UIHitItem b)
    {
        if (a.PanelDepth != b.PanelDepth) return a.PanelDepth > b.PanelDepth;
        if (a.Depth != b.Depth) return a.Depth > b.Depth;
        return a.Order > b.Order;
    }
}
