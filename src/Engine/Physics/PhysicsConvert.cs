using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Lanternfall.Engine;

/// <summary>
/// The one place where our maths meets the physics library's. Both use the same component layout and the same
/// quaternion multiplication order, so vectors and rotations convert bit for bit; only matrices differ
/// (the library's are 3×3 with column vectors, ours are row-vector 4×4).
/// </summary>
internal static class PhysicsConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation as the library's column-vector matrix (M·v rotates v).</summary>
    public static JMatrix ToJMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(Quaternion.Normalize(q)));

    public static JBoundingBox ToJ(in Bounds b) => new(ToJ(b.Min), ToJ(b.Max));

    public static Bounds ToN(in JBoundingBox b) => Bounds.FromMinMax(ToN(b.Min), ToN(b.Max));

    /// <summary>A normalised quaternion, or identity for a degenerate one (the library rejects non-unit rotations).</summary>
    public static JQuaternion ToJUnit(Quaternion q)
    {
        float len = q.Length();
        if (len < 1e-6f || float.IsNaN(len)) return JQuaternion.Identity;
        return ToJ(Quaternion.Multiply(q, 1f / len));
    }
}
