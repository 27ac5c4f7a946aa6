/*
 * Describes a box to the collider base class, and reports a shape change only when a setter
 * receives a different value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanternfall.Engine;

/// <summary>A box collider: <see cref="Size"/> along the object's axes, around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] Vector3 center;
    [Authored] Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { if (size == value) return; size = value; ShapeChanged(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 c, out Quaternion rotation)
    {
        // The box shape is built around its own origin, so the scaled offset goes out separately.
        // Size (1, 2, 1) at scale (3, 1, 1) asks for 3 by 2 by 1.
        c = center * scale;
        rotation = Quaternion.Identity;
        return new BoxShape(SafeSize(size.X * scale.X), SafeSize(size.Y * scale.Y), SafeSize(size.Z * scale.Z));
    }
}
