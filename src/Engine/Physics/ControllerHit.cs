using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Something a capsule mover ran into during <see cref="CapsuleMover.Move"/>. Reused between hits.</summary>
public sealed class ControllerHit
{
    public CapsuleMover Mover { get; internal set; }
    public Collider Collider { get; internal set; }
    public PhysicsBody Body => Collider?.AttachedBody;
    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    /// <summary>Unit direction of the move that hit.</summary>
    public Vector3 MoveDirection { get; internal set; }
    /// <summary>How far the mover went along that direction before it hit.</summary>
    public float MoveLength { get; internal set; }
}
