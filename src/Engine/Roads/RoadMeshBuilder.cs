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
        var leftReach = new float[n];
        var rightReach = new float[n];
        int segment = 0;
        var distances = road.LineDistances;
        for (int i = 0; i < n; i++)
        {
            centre[i] = Vector3.Transform(line[i], toLocal);
            var dir = Vector3.TransformNormal(road.GetDirection(distances[i], ref segment), toLocal);
            var right = Vector3.Cross(up, dir);
            side[i] = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        }
        Reach(centre, up, leftReach, rightReach);

        float half = road.Width * 0.5f;
        var mesh = new RoadMesh
        {
            Surface = Strips(centre, side, leftReach, rightReach, up, distances, AsphaltColor, stackalloc[] { (-half, half) }, 0f),
            Lines = Strips(centre, side, leftReach, rightReach, up, distances, LineColor,
                stackalloc[] { (-half + LineInset, -half + LineInset + LineWidth), (half - LineInset - LineWidth, half - LineInset) }, LineLift),
        };
        return mesh;
    }

    /// <summary>Ribbons between the given offsets (left, right) across the centre line.</summary>
    static RoadMeshPart Strips(Vector3[] centre, Vector3[] side, float[] left, float[] right, Vector3 up, ReadOnlySpan<float> distances, Color color,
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
                part.Vertices[v] = lifted + side[i] * Clamp(bands[b].Left, left[i], right[i]);
                part.Vertices[v + 1] = lifted + side[i] * Clamp(bands[b].Right, left[i], right[i]);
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

    /// <summary>
    /// How far each side of each point may reach before its edge would fold over on a bend: just under the bend's
    /// radius on the inside, and changing by at most half a metre per metre along the road, so a pinched edge eases
    /// in and out instead of stepping sideways.
    /// </summary>
    static void Reach(Vector3[] centre, Vector3 up, float[] left, float[] right)
    {
        int n = centre.Length;
        Array.Fill(left, float.PositiveInfinity);
        Array.Fill(right, float.PositiveInfinity);
        for (int i = 1; i < n - 1; i++)
        {
            var a = Flat(centre[i] - centre[i - 1], up);
            var b = Flat(centre[i + 1] - centre[i], up);
            float la = a.Length(), lb = b.Length();
            if (la < 1e-6f || lb < 1e-6f) continue;
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
            if (turn < 1e-4f) continue;
            float radius = 0.9f * 0.5f * (la + lb) / turn;
            // A left turn (a × b points down in these axes) has its inside on the left.
            if (Vector3.Dot(Vector3.Cross(a, b), up) < 0f) left[i] = radius; else right[i] = radius;
        }
        Ease(centre, left);
        Ease(centre, right);
    }

    static void Ease(Vector3[] centre, float[] limit)
    {
        const float slope = 0.5f;
        for (int i = 1; i < limit.Length; i++)
            limit[i] = MathF.Min(limit[i], limit[i - 1] + slope * Vector3.Distance(centre[i], centre[i - 1]));
        for (int i = limit.Length - 2; i >= 0; i--)
            limit[i] = MathF.Min(limit[i], limit[i + 1] + slope * Vector3.Distance(centre[i], centre[i + 1]));
    }

    static Vector3 Flat(Vector3 v, Vector3 up) => v - up * Vector3.Dot(v, up);

    static float Clamp(float offset, float left, float right) => offset < 0f ? MathF.Max(offset, -left) : MathF.Min(offset, right);
}
