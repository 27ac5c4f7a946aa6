using System.Numerics;

namespace Lanternfall.Engine;

public delegate void UITouchFlagDelegate(UITouchable sender, bool value);
public delegate void UITouchDelegate(UITouchable sender);
public delegate void UITouchDragDelegate(UITouchable sender, Vector2 delta);

/// <summary>
/// Makes its object receive touches. The touch area is the widget on the same object (its rectangle and depth)
/// or, without one, <see cref="size"/> around <see cref="center"/> at <see cref="depth"/>. Notifications go to the
/// events and to every live behaviour of the object that implements the handler interfaces
/// (<see cref="IUIHoverHandler"/>, <see cref="IUIPressHandler"/>, <see cref="IUIClickHandler"/>, <see cref="IUIDragHandler"/>).
/// </summary>
public sealed class UITouchable : Behaviour
{
    public Vector2 size = new(100f, 100f);
    public Vector2 center;
    public int depth;
    /// <summary>
    /// A touch that goes down on this touchable goes to no root sorted beneath its own: a popup's backdrop keeps a
    /// tap from reaching a level canvas under it, which otherwise takes touches on its own.
    /// </summary>
    public bool blocksRootsBelow;

    public event UITouchFlagDelegate EventHover;
    public event UITouchFlagDelegate EventPress;
    public event UITouchDelegate EventClick;
    public event UITouchDragDelegate EventDrag;

    /// <summary>The widget whose rectangle is the touch area, if any.</summary>
    public UIWidget Widget
    {
        get
        {
            // Components are only appended, so the first widget stays first until it is destroyed;
            // without one, look again each time (one may be added later).
            var w = _widget;
            if (w == null || w.IsDestroyed) _widget = w = SceneObject.GetComponent<UIWidget>();
            return w;
        }
    }

    UIWidget _widget;

    internal int HitDepth
    {
        get { var w = Widget; return w != null && w.Enabled ? w.depth : depth; }
    }

    /// <summary>Whether a point of UI space lies in the touch area.</summary>
    public bool ContainsUiPoint(Vector2 ui, UIRoot root)
    {
        var w = Widget;
        if (w != null && w.Enabled) return w.ContainsUiPoint(ui, root);
        if (!Matrix4x4.Invert(root.FromLocal(Transform), out var inv)) return false;
        var p = Vector3.Transform(new Vector3(ui, 0f), inv);
        return MathF.Abs(p.X - center.X) <= size.X / 2f && MathF.Abs(p.Y - center.Y) <= size.Y / 2f;
    }

    internal bool IsLive => !IsDestroyed && IsActiveAndEnabled && SceneObject.ActiveInHierarchy;

    internal void NotifyHover(bool over)
    {
        EventHover?.Invoke(this, over);
        var list = SceneObject.ComponentList;
        for (int i = 0; i < list.Count && IsLive; i++)
            if (list[i] is IUIHoverHandler h && list[i] is Behaviour b && b.IsActiveAndEnabled) Safe(b, h, over, static (x, v) => x.OnHover(v));
    }

    internal void NotifyPress(bool pressed)
    {
        EventPress?.Invoke(this, pressed);
        var list = SceneObject.ComponentList;
        for (int i = 0; i < list.Count && IsLive; i++)
            if (list[i] is IUIPressHandler h && list[i] is Behaviour b && b.IsActiveAndEnabled) Safe(b, h, pressed, static (x, v) => x.OnPress(v));
    }

    internal void NotifyClick()
    {
        EventClick?.Invoke(this);
        var list = SceneObject.ComponentList;
        for (int i = 0; i < list.Count && IsLive; i++)
            if (list[i] is IUIClickHandler h && list[i] is Behaviour b && b.IsActiveAndEnabled) Safe(b, h, 0, static (x, _) => x.OnClick());
    }

    internal void NotifyDrag(Vector2 delta)
    {
        EventDrag?.Invoke(this, delta);
        var list = SceneObject.ComponentList;
        for (int i = 0; i < list.Count && IsLive; i++)
            if (list[i] is IUIDragHandler h && list[i] is Behaviour b && b.IsActiveAndEnabled) Safe(b, h, delta, static (x, v) => x.OnDrag(v));
    }

    static void Safe<THandler, TValue>(Behaviour b, THandler handler, TValue value, Action<THandler, TValue> call)
    {
        try { call(handler, value); }
        catch (Exception e) { EngineLog.Exception(e, b); }
    }
}
