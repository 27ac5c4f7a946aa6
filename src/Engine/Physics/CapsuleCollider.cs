using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanternfall.Engine;

/// <summary>
/// A capsule collider along axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). <see cref="Height"/> is the total
/// length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] Vector3 center;
    [Authored] float radius = 0.5f;
    [Authored] float height = 2f;
    [Authored] int direction = 1;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }
    public float Height { get => height; set { if (height == value) return; height = value; ShapeChanged(); } }
    public int Direction { get => direction; set { if (direction == value) return; direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 c, out Quaternion rotation)
    {
        c = center * scale;
        Axes(direction, scale, out float along, out float across, out rotation);
        float r = SafeSize(radius * across);
        float length = MathF.Max(0f, MathF.Abs(height * along) - 2f * r);
        return new CapsuleShape(r, MathF.Max(length, 1e-4f));
    }

    /// <summary>Scale along and across the capsule's axis, and the rotation that turns the library's Y capsule onto it.</summary>
    internal static void Axes(int direction, Vector3 scale, out float along, out float across, out Quaternion rotation)
    {
        scale = Vector3.Abs(scale);
        switch (direction)
        {
            case 0:
                along = scale.X; across = MathF.Max(scale.Y, scale.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                along = scale.Z; across = MathF.Max(scale.X, scale.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = scale.Y; across = MathF.Max(scale.X, scale.Z);
                rotation = Quaternion.Identity;
                break;
        }
    }
}
