using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A pair of colliders whose contact is switched off from its making until <see cref="EndIgnore"/>.</summary>
public sealed class ColliderIgnorePair
{
    public Collider collider1 { get; private set; }
    public Collider collider2 { get; private set; }
    public float ignoreTime;

    public ColliderIgnorePair(Collider aCollider1, Collider aCollider2) => Begin(aCollider1, aCollider2);

    /// <summary>A pair ignoring nothing yet, for a pool.</summary>
    public ColliderIgnorePair() { }

    /// <summary>Starts ignoring a pair; an ended pair may be begun again for another, so pairs can be pooled.</summary>
    public ColliderIgnorePair Begin(Collider aCollider1, Collider aCollider2)
    {
        collider1 = aCollider1;
        collider2 = aCollider2;
        ignoreTime = Time.Now;
        Physics.IgnoreCollision(aCollider1, aCollider2, true);
        return this;
    }

    public void EndIgnore()
    {
        if (!Component.IsMissing(collider1) && !Component.IsMissing(collider2)) Physics.IgnoreCollision(collider1, collider2, false);
    }

    public float timeSinceIgnore => Time.Now - ignoreTime;
}
