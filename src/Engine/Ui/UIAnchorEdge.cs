namespace Lanternfall.Engine;

/// <summary>
/// One anchored edge of a widget: a point between the target's two edges on that axis (<see cref="relative"/>
/// 0 = left/bottom, 1 = right/top) plus a whole-unit offset. No target means the edge is free.
/// </summary>
public sealed class UIAnchorEdge
{
    public Transform target;
    public float relative;
    public int absolute;

    public bool IsSet => target != null && !target.IsDestroyed;

    public void Set(Transform aTarget, float aRelative, int aAbsolute)
    {
        target = aTarget;
        relative = aRelative;
        absolute = aAbsolute;
    }
}
