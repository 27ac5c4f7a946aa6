/*
 * Turns an authored centre and radius into a physics sphere; a setter calls ShapeChanged only when
 * its value differs, and CreatePrimitive applies the scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanternfall.Engine;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] Vector3 center;
    [Authored] float radius = 0.5f;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 c, out Quaternion rotation)
    {
        c = center * scale;
        rotation = Quaternion.Identity;
        // A sphere cannot stretch per axis: scale (1, -3, 2) with radius 0.5 asks for 1.5, Abs
        // letting the mirrored axis count.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(SafeSize(radius * s));
    }
}
