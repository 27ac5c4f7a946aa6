using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Triangle geometry in plain arrays, built by engine code (primitives, the road builder). Triangles wind
/// counter-clockwise around their outward normal (cross(b - a, c - a) points out of the surface); the renderer
/// accounts for the world's handedness. Call <see cref="MarkChanged"/> after editing the arrays in place.
/// </summary>
public sealed class MeshData
{
    /// <summary>One mesh draws at most this many vertices (16-bit indices on the GPU).</summary>
    public const int MaxVertices = 65535;

    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals;
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] Colors;
    public Vector2[] Uvs;
    public int[] Indices = Array.Empty<int>();
    public string Name;

    Vector3 _boundsMin, _boundsMax;
    int _boundsVersion = -1;
    FacePlaneCache _facePlanes;

    sealed record FacePlaneCache(int Version, Vector4[] Planes);

    /// <summary>Bumped by <see cref="MarkChanged"/>, so caches (bounds, GPU copies) know to refresh.</summary>
    public int Version { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    public Vector3 BoundsMin { get { RefreshBounds(); return _boundsMin; } }
    public Vector3 BoundsMax { get { RefreshBounds(); return _boundsMax; } }

    void RefreshBounds()
    {
        if (_boundsVersion == Version) return;
        _boundsVersion = Version;
        if (Positions.Length == 0) { _boundsMin = _boundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        _boundsMin = min;
        _boundsMax = max;
    }

    /// <summary>
    /// Each triangle's plane in mesh space: xyz its (unnormalised) face normal, w that normal dotted with its
    /// first corner, so a point p sees the front of triangle t when dot(xyz, p) − w ≥ 0. Renderers cull with it
    /// before transforming any vertex. Safe to read from several threads at once.
    /// </summary>
    public Vector4[] FacePlanes
    {
        get
        {
            var cache = _facePlanes;
            if (cache != null && cache.Version == Version) return cache.Planes;
            var planes = new Vector4[Indices.Length / 3];
            for (int t = 0; t < planes.Length; t++)
            {
                var a = Positions[Indices[t * 3]];
                var n = Vector3.Cross(Positions[Indices[t * 3 + 1]] - a, Positions[Indices[t * 3 + 2]] - a);
                planes[t] = new Vector4(n, Vector3.Dot(n, a));
            }
            _facePlanes = new FacePlaneCache(Version, planes);
            return planes;
        }
    }

    /// <summary>Smooth normals from the triangles (area-weighted), for vertices shared between faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }

    /// <summary>Checks the arrays agree; returns a reason when they do not.</summary>
    public string Validate()
    {
        if (Positions == null || Indices == null) return "positions and indices are required";
        if (Positions.Length > MaxVertices) return $"{Positions.Length} vertices is more than {MaxVertices}";
        if (Indices.Length % 3 != 0) return "index count is not a multiple of 3";
        if (Normals != null && Normals.Length != Positions.Length) return "normal count differs from vertex count";
        if (Colors != null && Colors.Length != Positions.Length) return "colour count differs from vertex count";
        foreach (int i in Indices) if ((uint)i >= (uint)Positions.Length) return $"index {i} is out of range";
        return null;
    }
}
