/*
 * Builds the built-in shapes as vertex and index arrays the first time each is asked for, and
 * hands out the same instance afterwards. Get picks a cache slot by detail and shape, and on a
 * miss runs that shape's method under a lock. Those methods add vertices and triangles to a
 * Builder without minding the winding, since Build ends by passing the mesh through FaceOutward,
 * which turns triangles by their normals. Correct normals are therefore what a new shape must
 * supply.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>How finely a built-in shape is cut: shapes a few pixels across need few triangles.</summary>
public enum MeshDetail { Near, Far, Tiny }

/// <summary>
/// Low-poly meshes of the built-in shapes, made once per process and shared (treat them as read-only), each at
/// three levels of detail.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Indexed by detail, then by shape. None sizes the rows, so it has to stay the last member of
    /// Primitive, and a new MeshDetail level needs a row of its own here.
    /// </summary>
    static readonly MeshData[][] Cache =
        { new MeshData[(int)Primitive.None], new MeshData[(int)Primitive.None], new MeshData[(int)Primitive.None] };
    static readonly object Gate = new();

    public static MeshData Get(Primitive primitive) => Get(primitive, MeshDetail.Near);

    /// <summary>The shape's mesh at a level of detail (fewer segments around and fewer rings when coarser).</summary>
    public static MeshData Get(Primitive primitive, MeshDetail detail)
    {
        if (primitive == Primitive.None) return null;
        if (primitive is Primitive.Box or Primitive.Plane) detail = MeshDetail.Near; // nothing to save
        var cache = Cache[(int)detail];
        // Read without the lock, so a mesh already built costs no wait; ??= below looks again, so
        // two threads that both miss still share one mesh.
        var cached = cache[(int)primitive];
        if (cached != null) return cached;
        lock (Gate)
        {
            // Cylinder picks its own side counts, and Cone uses only segments.
            var (segments, rings) = detail switch { MeshDetail.Near => (12, 8), MeshDetail.Far => (6, 4), _ => (5, 3) };
            return cache[(int)primitive] ??= primitive switch
            {
                Primitive.Box => Box(),
                Primitive.Sphere => Capsule(0f, "Sphere", segments, rings),
                Primitive.Capsule => Capsule(0.5f, "Capsule", segments, rings),
                // Discs (coins) show their outline, so cylinders keep more sides far away.
                Primitive.Cylinder => Cylinder(detail switch { MeshDetail.Near => 16, MeshDetail.Far => 10, _ => 8 }),
                Primitive.Plane => Plane(),
                Primitive.Cone => Cone(segments),
                _ => null,
            };
        }
    }

    /// <summary>
    /// Gathers one mesh. Add returns the new vertex's index, which Tri and Quad take; Quad expects
    /// its corners in order around the edge, as it splits along a to c.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n) { P.Add(p); N.Add(n); return P.Count - 1; }
        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public MeshData Build(string name)
        {
            var mesh = new MeshData { Name = name, Positions = P.ToArray(), Normals = N.ToArray(), Indices = I.ToArray() };
            FaceOutward(mesh);
            return mesh;
        }
    }

    /// <summary>Turns every triangle so it winds counter-clockwise around its vertices' normals.</summary>
    internal static void FaceOutward(MeshData m)
    {
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = m.Positions[idx[i]]; var b = m.Positions[idx[i + 1]]; var c = m.Positions[idx[i + 2]];
            // The sum needs no normalising, as only the sign of the dot product counts. Plane's
            // first triangle has a cross product of (0, -100, 0) against a normal sum of (0, 3,
            // 0), giving -300, so its last two corners swap.
            var n = m.Normals[idx[i]] + m.Normals[idx[i + 1]] + m.Normals[idx[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
    }

    static MeshData Box()
    {
        var b = new Builder();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // The helper axis must not be parallel to n: for the Y faces, crossing with UnitY
            // would give zero and collapse the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            u *= 0.5f; v *= 0.5f;
            int i0 = b.Add(c - u - v, n), i1 = b.Add(c + u - v, n), i2 = b.Add(c + u + v, n), i3 = b.Add(c - u + v, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    // A lat-long sphere of radius 0.5; the top half is lifted and the bottom half lowered by halfLength. Each pole
    // is one vertex and rows close on themselves without a seam copy: software GL pays per vertex.
    static MeshData Capsule(float halfLength, string name, int segments, int rings)
    {
        var b = new Builder();
        int half = rings / 2;
        int top = b.Add(new Vector3(0, 0.5f + halfLength, 0), Vector3.UnitY);
        int previous = -1; // first vertex of the row above; -1 while that is the top pole
        for (int r = 1; r < rings; r++)
        {
            // A capsule needs its middle row twice. With 8 rings the copies at r = 4 sit at y =
            // 0.5 and y = -0.5, and the quads between them form the straight side; a sphere has
            // halfLength 0 and one copy.
            int copies = halfLength > 0 && r == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float theta = MathF.PI * r / rings;
                bool upper = r < half || (r == half && copy == 0);
                float lift = halfLength > 0 ? (upper ? halfLength : -halfLength) : 0f;
                int first = b.P.Count;
                for (int s = 0; s < segments; s++)
                {
                    float phi = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    b.Add(n * 0.5f + new Vector3(0, lift, 0), n);
                }
                for (int s = 0; s < segments; s++)
                {
                    int next = (s + 1) % segments;
                    if (previous < 0) b.Tri(top, first + s, first + next);
                    else b.Quad(previous + s, first + s, first + next, previous + next);
                }
                previous = first;
            }
        }
        int bottom = b.Add(new Vector3(0, -0.5f - halfLength, 0), -Vector3.UnitY);
        for (int s = 0; s < segments; s++) b.Tri(previous + s, bottom, previous + (s + 1) % segments);
        return b.Build(name);
    }

    static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        // Runs to segments inclusive, so the first pair is repeated at the seam: 16 sides give 17
        // pairs, indices 0 to 33. Even indices are the top edge, odd the bottom, and the last quad
        // reads 30, 31, 33, 32 with no wrap.
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Add(n * 0.5f + Vector3.UnitY, n);
            b.Add(n * 0.5f - Vector3.UnitY, n);
        }
        for (int s = 0; s < segments; s++) b.Quad(s * 2, s * 2 + 1, s * 2 + 3, s * 2 + 2);
        Cap(b, 1f, Vector3.UnitY, segments);
        Cap(b, -1f, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// The rim gets its own vertices because its normal differs from the side's; sharing them would
    /// shade the sharp edge as if it were round.
    /// </summary>
    static void Cap(Builder b, float y, Vector3 n, int segments)
    {
        int center = b.Add(new Vector3(0, y, 0), n);
        int first = b.P.Count;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n);
        }
        for (int s = 0; s < segments; s++) b.Tri(center, first + s, first + s + 1);
    }

    static MeshData Cone(int segments)
    {
        var b = new Builder();
        // The side normal leans up by the slope: radius 0.5 over height 1.
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        // Each side has its own three vertices. The tip's normal points along the middle angle of
        // its side, since one shared tip could not face every side.
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2f * MathF.PI * s / segments, p1 = 2f * MathF.PI * (s + 1) / segments, pm = (p0 + p1) * 0.5f;
            int a = b.Add(new Vector3(MathF.Cos(p0) * 0.5f, -0.5f, MathF.Sin(p0) * 0.5f), new Vector3(MathF.Cos(p0) * nr, ny, MathF.Sin(p0) * nr));
            int c = b.Add(new Vector3(MathF.Cos(p1) * 0.5f, -0.5f, MathF.Sin(p1) * 0.5f), new Vector3(MathF.Cos(p1) * nr, ny, MathF.Sin(p1) * nr));
            int tip = b.Add(new Vector3(0, 0.5f, 0), new Vector3(MathF.Cos(pm) * nr, ny, MathF.Sin(pm) * nr));
            b.Tri(a, c, tip);
        }
        Cap(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Add(new Vector3(-5, 0, -5), n), i1 = b.Add(new Vector3(5, 0, -5), n);
        int i2 = b.Add(new Vector3(5, 0, 5), n), i3 = b.Add(new Vector3(-5, 0, 5), n);
        // In this order both triangles wind downward; FaceOutward flips them during Build.
        b.Quad(i0, i1, i2, i3);
        return b.Build("Plane");
    }
}
