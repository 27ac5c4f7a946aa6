/*
 * Checks the built-in primitive meshes and the upkeep of MeshData: validation, normals, bounds and
 * face planes. Primitive shapes are fetched through PrimitiveMeshes.Get and walked triangle by
 * triangle in AssertClosedAndOutward, while small hand-made meshes test the rest. Edits made
 * inside a mesh's arrays count only once MarkChanged has been called.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(Primitive.Box, 1, 1, 1)]
    [InlineData(Primitive.Sphere, 1, 1, 1)]
    [InlineData(Primitive.Capsule, 1, 2, 1)]
    [InlineData(Primitive.Cylinder, 1, 2, 1)]
    [InlineData(Primitive.Plane, 10, 0, 10)]
    [InlineData(Primitive.Cone, 1, 1, 1)]
    public void Primitives_have_their_documented_size_centred_and_face_outward(Primitive primitive, float sx, float sy, float sz)
    {
        var mesh = PrimitiveMeshes.Get(primitive);
        Assert.Equal(new Vector3(sx, sy, sz), mesh.BoundsMax - mesh.BoundsMin);
        Assert.Equal(Vector3.Zero, (mesh.BoundsMax + mesh.BoundsMin) * 0.5f);
        // Size is checked on the default mesh only, but winding and normals at each detail level.
        foreach (var detail in Enum.GetValues<MeshDetail>()) AssertClosedAndOutward(primitive, PrimitiveMeshes.Get(primitive, detail));
    }

    static void AssertClosedAndOutward(Primitive primitive, MeshData mesh)
    {
        Assert.Null(mesh.Validate());
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // Corners run counter-clockwise seen from outside, so this cross product points out of
            // the shape.
            var face = Vector3.Cross(b - a, c - a);
            // Convex shapes centred on the origin: every face turns away from the centre (the plane turns up).
            var outward = primitive == Primitive.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            // The comparison is strict, so a triangle with no area fails too: its cross product is
            // zero.
            Assert.True(Vector3.Dot(face, outward) > 0, $"{primitive} ({mesh.VertexCount} vertices) triangle {i / 3} faces inward");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Primitive_meshes_are_shared()
    {
        // Callers get the same instance, so editing a fetched mesh would change it for all its
        // users.
        Assert.Same(PrimitiveMeshes.Get(Primitive.Sphere), PrimitiveMeshes.Get(Primitive.Sphere));
        Assert.Null(PrimitiveMeshes.Get(Primitive.None));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 5 }, "out of range")]
    public void Validate_reports_broken_meshes(int[] indices, string reason)
    {
        // Three positions make 0 to 2 the valid indices, so 5 is out of range, and two indices do
        // not fill a triangle.
        var mesh = new MeshData { Positions = new Vector3[3], Indices = indices };
        Assert.Contains(reason, mesh.Validate());
    }

    [Fact]
    public void Recalculated_normals_point_out_of_counter_clockwise_faces()
    {
        var mesh = new MeshData
        {
            Positions = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
            Indices = new[] { 0, 1, 2 },
        };
        int version = mesh.Version;
        mesh.RecalculateNormals();
        // The edges from the first corner are +Z and +X, and Z × X = +Y.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void Bounds_and_face_planes_follow_edits_after_MarkChanged()
    {
        var mesh = new MeshData { Positions = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.One }, Indices = new[] { 0, 1, 2 } };
        // Bounds and planes are read once before the edit, so that values kept from this first
        // read would show up as stale below.
        Assert.Equal(Vector3.One, mesh.BoundsMax);
        var before = mesh.FacePlanes[0];
        // Writing into the array bypasses any property setter, so the mesh has to be told through
        // MarkChanged.
        mesh.Positions[2] = new Vector3(4, 5, 6);
        mesh.MarkChanged();
        Assert.Equal(new Vector3(4, 5, 6), mesh.BoundsMax);
        // The plane through the three corners: each lies on it (dot(normal, p) equals its offset).
        var plane = mesh.FacePlanes[0];
        // The normal turns from the direction (-1, 1, 0) to (-5, 4, 0); both planes pass through
        // the origin, so only the normal tells them apart.
        Assert.NotEqual(before, plane);
        foreach (var p in mesh.Positions) Assert.Equal(plane.W, Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p), 4);
    }
}
