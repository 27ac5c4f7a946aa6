/*
 * Culls bounding spheres: FromMatrix derives inward-facing planes, and Intersects compares the
 * centre's signed distance from them with the radius.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The six planes of a view volume, taken from a world-to-clip matrix (row-vector convention).</summary>
public struct Frustum
{
    Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        // Columns, since a row vector's clip x is its dot product with column 1; -w <= x becomes
        // dot(c4 + c1, p) >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Norm(c4 + c1), _right = Norm(c4 - c1), _bottom = Norm(c4 + c2),
            _top = Norm(c4 - c2), _near = Norm(c4 + c3), _far = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        // Unit normals make Side a true distance; a near-zero normal skips the division.
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>
    /// Conservative: a sphere just outside a corner can still pass.
    /// </summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        Side(_left, center) > -radius && Side(_right, center) > -radius && Side(_bottom, center) > -radius &&
        Side(_top, center) > -radius && Side(_near, center) > -radius && Side(_far, center) > -radius;

    static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
