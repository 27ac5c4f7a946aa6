using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>What a ray or a sweep hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit; zero when the query started inside the collider.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the query's origin along its direction.</summary>
    public float Distance;
    public Collider Collider;

    public readonly PhysicsBody Body => Collider?.AttachedBody;
    public readonly Transform Transform => Collider?.Transform;
    public readonly SceneObject SceneObject => Collider?.SceneObject;
}
