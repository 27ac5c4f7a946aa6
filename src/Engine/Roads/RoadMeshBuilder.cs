using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Builds a road's surface: a flat ribbon of the road's width along its centre line (its sides level, whatever the
/// line's slope), and two edge lines just inside the sides, lifted a little so they never fight the asphalt.
/// The surface's V coordinate runs in metres along the road and U across it from 0 to 1.
/// </summary>
public static class RoadMeshBuilder
{
    public static readonly Color AsphaltColor = Color.FromHex("#3D4250");
    public static readonly Color LineColor = Color.White;
    public const float LineWidth = 0.18f;
    public const float LineInset = 0.35f;
    public const float LineLift = 0.01f;

    public static RoadMesh Build(Road road)
    {
        var line = road.Line;
        var toLocal = road.Transform.WorldToLocal;
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, toLocal));
        int n = line.Length;
        var centre = new Vector3[n];
        var side = new Vector3[n];
        int segment = 0;
        var distances = road.LineDistances;
        for (int i = 0; i < n; i++)
        {
            centre[i] = Vector3.Transform(line[i], toLocal);
            var dir = Vector3.TransformNormal(road.GetDirection(distances[i], ref segment), toLocal);
            var right = Vector3.Cross(up, dir);
            side[i] = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        }

        float half = road.Width * 0.5f;
        var mesh = new RoadMesh
        {
            Surface = Strips(centre, side, up, distances, AsphaltColor, stackalloc[] { (-half, half) }, 0f),
            Lines = Strips(centre, side, up, distances, LineColor,
                stackalloc[] { (-half + LineInset, -half + LineInset + LineWidth), (half - LineInset - LineWidth, half - LineInset) }, LineLift),
        };
        if (n < 2) mesh.Lines = new RoadMeshPart { Color = LineColor };
        return mesh;
    }

    /// <summary>Ribbons between the given offsets (left, right) across the centre line.</summary>
    static RoadMeshPart Strips(Vector3[] centre, Vector3[] side, Vector3 up, ReadOnlySpan<float> distances, Color color,
        ReadOnlySpan<(float Left, float Right)> bands, float lift)
    {
        int n = centre.Length;
        var part = new RoadMeshPart { Color = color };
        if (n < 2) return part;
        int perBand = n * 2;
        part.Vertices = new Vector3[perBand * bands.Length];
        part.Normals = new Vector3[part.Vertices.Length];
        part.Uvs = new Vector2[part.Vertices.Length];
        part.Indices = new int[(n - 1) * 6 * bands.Length];
        int k = 0;
        for (int b = 0; b < bands.Length; b++)
        {
            int baseVertex = b * perBand;
            for (int i = 0; i < n; i++)
            {
                var lifted = centre[i] + up * lift;
                int v = baseVertex + i * 2;
                part.Vertices[v] = lifted + side[i] * bands[b].Left;
                part.Vertices[v + 1] = lifted + side[i] * bands[b].Right;
                part.Normals[v] = part.Normals[v + 1] = up;
                part.Uvs[v] = new Vector2(0f, distances[i]);
                part.Uvs[v + 1] = new Vector2(1f, distances[i]);
            }
            for (int i = 0; i < n - 1; i++)
            {
                int l0 = baseVertex + i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
                part.Indices[k++] = l0; part.Indices[k++] = l1; part.Indices[k++] = r0;
                part.Indices[k++] = r0; part.Indices[k++] = l1; part.Indices[k++] = r1;
            }
        }
        return part;
    }
}
