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
}
