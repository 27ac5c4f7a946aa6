using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// One strip of a road's surface as plain arrays in the road object's local space: counter-clockwise triangles
/// seen from above (cross(b − a, c − a) points up), one colour for the whole strip.
/// </summary>
public sealed class RoadMeshPart
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public int[] Indices = Array.Empty<int>();
    public Color Color;

    /// <summary>The strip as a mesh the renderer draws (the colour goes on the renderer's material).</summary>
    public MeshData ToMeshData(string name) => new()
    {
        Name = name,
        Positions = Vertices,
        Normals = Normals,
        Uvs = Uvs,
        Indices = Indices,
    };
}
