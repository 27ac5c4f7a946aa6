using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>One widget to draw this frame, in draw order, with the alpha it is drawn at and its clip.</summary>
public struct UIDrawItem
{
    public UIWidget Widget;
    public UIRoot Root;
    /// <summary>Final alpha: the widget's own times every widget and panel above it.</summary>
    public float Alpha;
    /// <summary>Index into <see cref="UISystem.Clips"/>; 0 = not clipped.</summary>
    public int Clip;
    internal int RootOrder, PanelDepth, Depth, Order;
}

/// <summary>A clip rectangle (left, bottom, right, top) in a root's UI space.</summary>
public struct UIClip
{
    public UIRoot Root;
    public Vector4 Rect;
}

/// <summary>A touchable that can be hit this frame, with its ordering keys.</summary>
internal struct UIHitItem
{
    public UITouchable Touchable;
    public UIRoot Root;
    public int Clip, RootOrder, PanelDepth, Depth, Order;
}
