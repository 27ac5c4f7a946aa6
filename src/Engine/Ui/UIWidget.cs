using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A rectangle of the UI: size in units, pivot (0..1 inside the rectangle; the transform's local position is
/// where the pivot sits in the parent's space), colour whose alpha is the widget's own alpha, and depth
/// (higher draws on top within a panel). Edges may be anchored to another object; anchored edges are
/// recomputed every late frame and at once by <see cref="SetAnchor(SceneObject, int, int, int, int)"/>.
/// </summary>
public class UIWidget : Behaviour
{
    public float width = 100f;
    public float height = 100f;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.White;
    public int depth;
    public UIAnchorEdge leftAnchor = new();
    public UIAnchorEdge rightAnchor = new();
    public UIAnchorEdge bottomAnchor = new();
    public UIAnchorEdge topAnchor = new();

    public float Width { get => width; set => width = Math.Max(0f, value); }
    public float Height { get => height; set => height = Math.Max(0f, value); }
    public Vector2 Size { get => new(width, height); set { Width = value.X; Height = value.Y; } }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Color Color { get => color; set => color = value; }
    /// <summary>The widget's own alpha (the colour's alpha channel).</summary>
    public float Alpha { get => color.A; set => color.A = Math.Clamp(value, 0f, 1f); }
    public int Depth { get => depth; set => depth = value; }

    /// <summary>The alpha it is drawn with: its own times every widget's and panel's alpha above it.</summary>
    public float FinalAlpha
    {
        get
        {
            // The same rules as the draw walk: its own panel counts, above it the first live widget of each object.
            float a = color.A;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var node = UINode.Of(t.SceneObject);
                if (node.Panel != null) a *= node.Panel.alpha;
                if (t != Transform && node.FirstWidget != null) a *= node.FirstWidget.color.A;
                if (node.IsRoot) break;
            }
            return a;
        }
    }

    /// <summary>The root this widget draws under (the nearest above it).</summary>
    public UIRoot Root => UIRoot.Of(Transform);

    /// <summary>Left, bottom, right, top in the widget's own local space.</summary>
    public Vector4 LocalRect
    {
        get
        {
            float x0 = -pivot.X * width, y0 = -pivot.Y * height;
            return new Vector4(x0, y0, x0 + width, y0 + height);
        }
    }

    /// <summary>The bounds of the widget in UI space: left, bottom, right, top.</summary>
    public Vector4 RectInRoot()
    {
        var root = Root;
        return root == null ? LocalRect : Bounds(LocalRect, root.FromLocal(Transform));
    }

    /// <summary>Whether a point of UI space lies on the widget (rotation and scale included).</summary>
    public bool ContainsUiPoint(Vector2 ui, UIRoot root = null)
    {
        root ??= Root;
        if (root == null) return false;
        if (!Matrix4x4.Invert(root.FromLocal(Transform), out var inv)) return false;
        var p = Vector3.Transform(new Vector3(ui, 0f), inv);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.Z && p.Y >= r.Y && p.Y <= r.W;
    }

    public bool IsAnchored => leftAnchor.IsSet || rightAnchor.IsSet || bottomAnchor.IsSet || topAnchor.IsSet;

    /// <summary>
    /// Stretches the widget over <paramref name="target"/>: each edge follows the same edge of the target plus
    /// its offset in whole units (−10, 10, 10, −10 reaches 10 units past every edge). Applies at once.
    /// </summary>
    public void SetAnchor(SceneObject target, int left, int top, int right, int bottom)
    {
        var t = target?.Transform;
        leftAnchor.Set(t, 0f, left);
        rightAnchor.Set(t, 1f, right);
        bottomAnchor.Set(t, 0f, bottom);
        topAnchor.Set(t, 1f, top);
        UpdateAnchors();
    }

    /// <summary>The general form: each edge at a relative point of the target's span plus an offset in units.</summary>
    public void SetAnchor(Transform target, float leftRelative, int left, float bottomRelative, int bottom,
        float rightRelative, int right, float topRelative, int top)
    {
        leftAnchor.Set(target, leftRelative, left);
        rightAnchor.Set(target, rightRelative, right);
        bottomAnchor.Set(target, bottomRelative, bottom);
        topAnchor.Set(target, topRelative, top);
        UpdateAnchors();
    }

    public void ClearAnchors()
    {
        leftAnchor.Set(null, 0, 0); rightAnchor.Set(null, 0, 0);
        bottomAnchor.Set(null, 0, 0); topAnchor.Set(null, 0, 0);
    }

    /// <summary>Moves and sizes the widget so its anchored edges sit where their targets say.</summary>
    public void UpdateAnchors()
    {
        if (IsAnchored) UpdateAnchors(Root);
    }

    /// <summary>The same, under a root the caller already knows to be this widget's.</summary>
    internal void UpdateAnchors(UIRoot root)
    {
        if (!IsAnchored || root == null) return;
        var current = Bounds(LocalRect, root.FromLocal(Transform));
        float l = current.X, b = current.Y, r = current.Z, t = current.W;
        bool hasL = leftAnchor.IsSet, hasR = rightAnchor.IsSet, hasB = bottomAnchor.IsSet, hasT = topAnchor.IsSet;
        if (hasL) l = EdgeValue(leftAnchor, root, horizontal: true);
        if (hasR) r = EdgeValue(rightAnchor, root, horizontal: true);
        if (hasB) b = EdgeValue(bottomAnchor, root, horizontal: false);
        if (hasT) t = EdgeValue(topAnchor, root, horizontal: false);
        if (hasL && !hasR) r = l + (current.Z - current.X);
        else if (hasR && !hasL) l = r - (current.Z - current.X);
        if (hasB && !hasT) t = b + (current.W - current.Y);
        else if (hasT && !hasB) b = t - (current.W - current.Y);

        // Into the parent's space, where the local position and size live.
        var parent = Transform.Parent;
        var toParent = Matrix4x4.Identity;
        if (parent != null && !Matrix4x4.Invert(root.FromLocal(parent), out toParent)) return; // a parent scaled to nothing
        var p0 = Vector3.Transform(new Vector3(l, b, 0), toParent);
        var p1 = Vector3.Transform(new Vector3(r, t, 0), toParent);
        float w = p1.X - p0.X, h = p1.Y - p0.Y;
        var scale = Transform.LocalScale;
        float sx = MathF.Abs(scale.X) < 1e-6f ? 1f : scale.X, sy = MathF.Abs(scale.Y) < 1e-6f ? 1f : scale.Y;
        Width = w / sx;
        Height = h / sy;
        var lp = Transform.LocalPosition;
        var next = new Vector3(p0.X + pivot.X * w, p0.Y + pivot.Y * h, lp.Z);
        if (next != lp) Transform.LocalPosition = next;
    }

    static float EdgeValue(UIAnchorEdge edge, UIRoot root, bool horizontal)
    {
        var rect = TargetRect(edge.target, root);
        float lo = horizontal ? rect.X : rect.Y, hi = horizontal ? rect.Z : rect.W;
        return lo + (hi - lo) * edge.relative + edge.absolute;
    }

    /// <summary>The target's rectangle in <paramref name="root"/>'s space: a root's screen, a widget's bounds, else a point.</summary>
    static Vector4 TargetRect(Transform target, UIRoot root)
    {
        var o = target.SceneObject;
        var targetRoot = o.GetComponent<UIRoot>();
        if (targetRoot != null)
        {
            var rr = targetRoot.Rect;
            if (targetRoot == root) return rr;
            var m = root.FromLocal(target);
            return Bounds(rr, m);
        }
        var w = o.GetComponent<UIWidget>();
        var toRoot = root.FromLocal(target);
        if (w != null) return Bounds(w.LocalRect, toRoot);
        var p = Vector3.Transform(Vector3.Zero, toRoot);
        return new Vector4(p.X, p.Y, p.X, p.Y);
    }

    internal static Vector4 Bounds(Vector4 rect, Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m);
        var b = Vector3.Transform(new Vector3(rect.Z, rect.Y, 0), m);
        var c = Vector3.Transform(new Vector3(rect.Z, rect.W, 0), m);
        var d = Vector3.Transform(new Vector3(rect.X, rect.W, 0), m);
        return new Vector4(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
