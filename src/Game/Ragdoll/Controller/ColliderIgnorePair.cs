using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A pair of colliders whose contact is switched off from its making until <see cref="EndIgnore"/>.</summary>
public sealed class ColliderIgnorePair
{
    public readonly Collider collider1;
    public readonly Collider collider2;
    public float ignoreTime;

    public ColliderIgnorePair(Collider aCollider1, Collider aCollider2)
    {
        collider1 = aCollider1;
        collider2 = aCollider2;
        ignoreTime = Time.Now;
        Physics.IgnoreCollision(aCollider1, aCollider2, true);
    }

    public void EndIgnore()
    {
        if (!Component.IsMissing(collider1) && !Component.IsMissing(collider2)) Physics.IgnoreCollision(collider1, collider2, false);
    }

    public float timeSinceIgnore => Time.Now - ignoreTime;
}
