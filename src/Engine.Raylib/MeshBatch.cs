using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Merges many small meshes into a few large GPU meshes each frame: vertices are transformed to world space and
/// lit on the CPU and uploaded into dynamic buffers (position, colour, fog coordinate), so hundreds of primitives
/// cost a handful of draw calls. Buffers grow by whole chunks and are reused, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    const int ChunkVertices = 65535;
    const int ChunkIndices = ChunkVertices * 3;

    sealed class Chunk
    {
        public Mesh Mesh;
        public int Vertices, Indices;
        /// <summary>GPU buffers are made at the first draw, so a batch fills without a GL context (benchmarks).</summary>
        public bool Uploaded;
    }

    readonly List<Chunk> _chunks = new();
    readonly HashSet<MeshData> _tooLarge = new();
    /// <summary>Where each vertex of the mesh being added went in the chunk (−1: not yet, or not used).</summary>
    int[] _remap = new int[256];
    int _current;

    /// <summary>Applied to lit vertices as they are added; set before adding the frame's meshes.</summary>
    public VertexLighting Lighting;

    public int DrawCalls { get; private set; }
    public int VertexCount { get; private set; }
    /// <summary>Triangles handed to GL: those facing the eye, and every triangle of generated shapes.</summary>
    public int TriangleCount { get; private set; }

    public void Clear()
    {
        foreach (var c in _chunks) { c.Vertices = 0; c.Indices = 0; }
        _current = 0;
        VertexCount = 0;
        TriangleCount = 0;
    }

    /// <summary>Room for a mesh of this size: moves to the next chunk (making it once) when this one is full.</summary>
    Chunk Reserve(int vertices, int indices)
    {
        while (true)
        {
            if (_current == _chunks.Count) _chunks.Add(CreateChunk());
            var c = _chunks[_current];
            if (c.Vertices + vertices <= ChunkVertices && c.Indices + indices <= ChunkIndices) return c;
            if (c.Vertices == 0) return null; // larger than a whole chunk
            _current++;
        }
    }

    /// <summary>Appends a mesh drawn with <paramref name="toWorld"/> (row-vector convention) in one colour.</summary>
    public void Add(MeshData mesh, in Matrix4x4 toWorld, Color color, float emission, bool unlit)
    {
        int vc = mesh.VertexCount, ic = mesh.Indices.Length;
        var c = Reserve(vc, ic);
        if (c == null)
        {
            if (_tooLarge.Add(mesh)) EngineLog.Warning($"Mesh \"{mesh.Name}\" has {vc} vertices, more than one draw holds ({ChunkVertices}); it is not drawn.");
            return;
        }
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var lighting = Lighting;
        // Triangles turned away from the eye are left out, and so are the vertices only they use: the GPU would
        // cull them anyway, but software GL pays for every vertex and triangle before culling. The test runs in
        // mesh space (the eye brought in), where the face planes are cached. A mirroring transform keeps which
        // side of a face the eye is on but turns the winding over, so its corners are written the other way round.
        var eyeInMesh = Vector3.Transform(lighting.Eye, inverse);
        bool mirrored = toWorld.GetDeterminant() < 0;
        var planes = mesh.FacePlanes;
        var indices = mesh.Indices;
        if (_remap.Length < vc) _remap = new int[Math.Max(vc, _remap.Length * 2)];
        var remap = _remap.AsSpan(0, vc);
        remap.Fill(-1);

        var positions = mesh.Positions; var normals = mesh.Normals; var colors = mesh.Colors;
        float* pos = c.Mesh.Vertices + c.Vertices * 3;
        float* uv = c.Mesh.TexCoords + c.Vertices * 2;
        byte* col = c.Mesh.Colors + c.Vertices * 4;
        ushort* idx = c.Mesh.Indices + c.Indices;
        var tint = new Vector3(color.R, color.G, color.B);
        emission = Math.Clamp(emission, 0f, 1f);
        int baseVertex = c.Vertices, used = 0, kept = 0;
        for (int t = 0; t * 3 + 2 < ic; t++)
        {
            var plane = planes[t];
            if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), eyeInMesh) - plane.W < 0) continue;
            for (int corner = 0; corner < 3; corner++)
            {
                int v = indices[t * 3 + (mirrored && corner > 0 ? 3 - corner : corner)];
                int slot = remap[v];
                if (slot < 0)
                {
                    slot = remap[v] = used++;
                    var p = Vector3.Transform(positions[v], toWorld);
                    var rgb = tint;
                    float alpha = color.A;
                    if (colors != null)
                    {
                        var vertexColor = colors[v];
                        rgb *= new Vector3(vertexColor.R, vertexColor.G, vertexColor.B);
                        alpha *= vertexColor.A;
                    }
                    var n = Vector3.UnitY;
                    if (!unlit)
                    {
                        if (normals != null) n = Vector3.TransformNormal(normals[v], normalMatrix);
                        float lengthSquared = n.LengthSquared();
                        if (lengthSquared > 1e-24f) n *= MathF.ReciprocalSqrtEstimate(lengthSquared);
                    }
                    WriteVertex(pos, uv, col, slot, p, n, rgb, alpha, emission, unlit, lighting);
                }
                idx[kept++] = (ushort)(slot + baseVertex);
            }
        }
        c.Vertices += used;
        c.Indices += kept;
        VertexCount += used;
        TriangleCount += kept / 3;
    }

    /// <summary>Writable space for a small generated shape already in world space (shadows, particles).</summary>
    public bool BeginShape(int vertices, int indices, out ShapeWriter writer)
    {
        var c = Reserve(vertices, indices);
        writer = default;
        if (c == null) return false;
        writer = new ShapeWriter(c.Mesh, c.Vertices, c.Indices, Lighting);
        c.Vertices += vertices;
        c.Indices += indices;
        VertexCount += vertices;
        TriangleCount += indices / 3;
        return true;
    }

    /// <summary>Uploads the filled part of each chunk and draws it with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        DrawCalls = 0;
        for (int i = 0; i <= _current && i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Indices == 0) continue;
            if (!c.Uploaded) { RL.UploadMesh(ref c.Mesh, true); c.Uploaded = true; }
            var m = c.Mesh;
            RL.UpdateMeshBuffer(m, 0, m.Vertices, c.Vertices * 12, 0);
            RL.UpdateMeshBuffer(m, 1, m.TexCoords, c.Vertices * 8, 0);
            RL.UpdateMeshBuffer(m, 3, m.Colors, c.Vertices * 4, 0);
            RL.UpdateMeshBuffer(m, 6, m.Indices, c.Indices * 2, 0);
            m.VertexCount = c.Vertices;
            m.TriangleCount = c.Indices / 3;
            RL.DrawMesh(m, material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    static Chunk CreateChunk()
    {
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        return new Chunk { Mesh = mesh };
    }

    /// <summary>Writes vertex <paramref name="v"/>: world position, fog coordinate and colour (lit unless
    /// <paramref name="unlit"/>) as bytes. Shared by meshes and generated shapes so both shade alike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void WriteVertex(float* pos, float* uv, byte* col, int v, Vector3 p, Vector3 n, Vector3 rgb, float alpha,
        float emission, bool unlit, in VertexLighting lighting)
    {
        pos[v * 3] = p.X; pos[v * 3 + 1] = p.Y; pos[v * 3 + 2] = p.Z;
        uv[v * 2] = unlit ? VertexLighting.NoFog : lighting.FogCoordinate(p); uv[v * 2 + 1] = 0f;
        if (!unlit) rgb = lighting.Shade(p, n, rgb, emission);
        col[v * 4] = Color.ToByte(rgb.X); col[v * 4 + 1] = Color.ToByte(rgb.Y); col[v * 4 + 2] = Color.ToByte(rgb.Z); col[v * 4 + 3] = Color.ToByte(alpha);
    }

    public void Dispose()
    {
        foreach (var c in _chunks) RL.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }
}

/// <summary>Writes the vertices and indices of one generated shape into a batch chunk.</summary>
internal unsafe ref struct ShapeWriter
{
    readonly float* _pos, _uv;
    readonly byte* _col;
    readonly ushort* _idx;
    readonly int _base;
    readonly VertexLighting _lighting;
    int _v, _i;

    public ShapeWriter(Mesh mesh, int vertexStart, int indexStart, in VertexLighting lighting)
    {
        _lighting = lighting;
        _pos = mesh.Vertices + vertexStart * 3;
        _uv = mesh.TexCoords + vertexStart * 2;
        _col = mesh.Colors + vertexStart * 4;
        _idx = mesh.Indices + indexStart;
        _base = vertexStart;
        _v = 0; _i = 0;
    }

    /// <summary>A vertex at <paramref name="p"/> with unit normal <paramref name="n"/>; unlit ones skip light and fog.</summary>
    public int Vertex(Vector3 p, Vector3 n, Color c, float emission, bool unlit)
    {
        int v = _v++;
        MeshBatch.WriteVertex(_pos, _uv, _col, v, p, n, new Vector3(c.R, c.G, c.B), c.A, emission, unlit, _lighting);
        return v;
    }

    /// <summary>A triangle wound counter-clockwise around the shape's normal; <paramref name="flip"/> reverses it.</summary>
    public void Triangle(int a, int b, int c, bool flip = false)
    {
        if (flip) (b, c) = (c, b);
        _idx[_i++] = (ushort)(_base + a); _idx[_i++] = (ushort)(_base + b); _idx[_i++] = (ushort)(_base + c);
    }
}
