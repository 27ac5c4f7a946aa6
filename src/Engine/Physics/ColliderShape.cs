using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lanternfall.Engine;

/// <summary>
/// A collider's shape inside the simulation: the primitive placed in its body's frame, plus what the collision
/// filters need to read without touching the scene graph (they may run on worker threads).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public int Layer;
    public bool IsTrigger;
    /// <summary>Fastest push out of an overlap (m/s): the owning body's cap, none for static colliders.</summary>
    public float MaxPushOut = float.PositiveInfinity;

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
        Layer = owner.SceneObject.Layer;
        IsTrigger = owner.IsTrigger;
        MaxPushOut = owner.Owner?.MaxDepenetrationVelocity ?? float.PositiveInfinity;
    }

    /// <summary>A shape kept off its body takes up what may have changed on its collider since it was made.</summary>
    public void Refresh()
    {
        Layer = Owner.SceneObject.Layer;
        IsTrigger = Owner.IsTrigger;
        MaxPushOut = Owner.Owner?.MaxDepenetrationVelocity ?? float.PositiveInfinity;
    }

    /// <summary>
    /// Puts the tree's answer to a query in collider creation order (other proxies last): the tree's own order
    /// follows the library's bookkeeping, which differs between processes, and what is done with each candidate
    /// in turn (pushes, lists handed to the game) must not.
    /// </summary>
    public static void SortByCollider(List<IDynamicTreeProxy> proxies)
    {
        if (proxies.Count > 1) proxies.Sort(ByCollider);
    }

    static readonly Comparison<IDynamicTreeProxy> ByCollider = static (x, y) =>
        (x is ColliderShape a ? a.Owner.Id : int.MaxValue).CompareTo(y is ColliderShape b ? b.Owner.Id : int.MaxValue);
}
