namespace Lanternfall.Engine;

/// <summary>
/// What the UI walk reads from one object, found in one pass over its components. The draw walk and
/// <see cref="UIWidget.FinalAlpha"/> both read it, so the alpha reported is the alpha drawn.
/// </summary>
internal readonly struct UINode
{
    public readonly bool IsRoot;
    /// <summary>The object's panel when it is live (the first panel decides, as GetComponent would).</summary>
    public readonly UIPanel Panel;
    /// <summary>The object's touchable when it is live (the first touchable decides).</summary>
    public readonly UITouchable Touchable;
    /// <summary>The first live widget; its alpha passes on to the children.</summary>
    public readonly UIWidget FirstWidget;

    UINode(bool isRoot, UIPanel panel, UITouchable touchable, UIWidget firstWidget)
    {
        IsRoot = isRoot; Panel = panel; Touchable = touchable; FirstWidget = firstWidget;
    }

    public static UINode Of(SceneObject o)
    {
        bool isRoot = false;
        UIPanel panel = null;
        UITouchable touch = null;
        UIWidget first = null;
        bool panelSeen = false, touchSeen = false;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is UIWidget w) { if (first == null && w.IsActiveAndEnabled) first = w; continue; }
            if (c.IsDestroyed) continue;
            if (c is UIRoot) isRoot = true;
            else if (c is UIPanel p && !panelSeen) { panelSeen = true; if (p.IsActiveAndEnabled) panel = p; }
            else if (c is UITouchable t && !touchSeen) { touchSeen = true; if (t.IsActiveAndEnabled) touch = t; }
        }
        return new UINode(isRoot, panel, touch, first);
    }
}
