using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Draws a built-in <see cref="Primitive"/> or a generated <see cref="MeshData"/> with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Primitive Primitive = Primitive.Box;
    public Material Material = new();
    /// <summary>Scale of the shape in the object's local space, before the transform.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector3 Offset;
    /// <summary>Draws a soft blob shadow on the ground under this shape (see <see cref="BlobShadow"/> for control).</summary>
    public bool CastShadow;
    /// <summary>Drawn translucent while it stands between the main camera and what the camera keeps visible.</summary>
    public bool FadeWhenOccluding;
    /// <summary>How far the see-through fade has gone, 0 (solid) to 1; drawing state only, kept by the window host.</summary>
    internal float OcclusionFade;
    MeshData _mesh;
    // What the last bounds query worked out, and what it depended on: the visibility pass and the drawer both
    // ask every frame, and most renderers have not moved in between.
    Matrix4x4 _toWorld;
    Vector3 _center, _size, _offset;
    float _radius;
    int _transformVersion = -1, _meshVersion;
    MeshData _boundsMesh;

    /// <summary>A generated mesh, drawn when <see cref="Primitive"/> is None (setting one switches it to None).</summary>
    public MeshData Mesh
    {
        get => _mesh;
        set { _mesh = value; if (value != null) Primitive = Primitive.None; }
    }

    /// <summary>The material's colour.</summary>
    public Color Color
    {
        get => (Material ??= new Material()).Color;
        set => (Material ??= new Material()).Color = value;
    }

    /// <summary>The mesh that is drawn: the primitive's shared mesh or <see cref="Mesh"/>.</summary>
    public MeshData DrawnMesh => Primitive == Primitive.None ? _mesh : PrimitiveMeshes.Get(Primitive);

    /// <summary>Shape space to world space: size, then offset, then the object's transform (row-vector convention).</summary>
    public Matrix4x4 ShapeToWorld => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;

    public override void GetWorldBounds(out Vector3 center, out float radius) => GetWorldState(out _, out center, out radius);

    /// <summary><see cref="ShapeToWorld"/> and the world bounds, worked out again only when one of their inputs changed.</summary>
    internal void GetWorldState(out Matrix4x4 toWorld, out Vector3 center, out float radius)
    {
        var mesh = DrawnMesh;
        int meshVersion = mesh?.Version ?? 0;
        if (Transform.Version != _transformVersion || mesh != _boundsMesh || meshVersion != _meshVersion || Size != _size || Offset != _offset)
        {
            _transformVersion = Transform.Version; _boundsMesh = mesh; _meshVersion = meshVersion; _size = Size; _offset = Offset;
            var m = _toWorld = ShapeToWorld;
            if (mesh == null || mesh.VertexCount == 0) { _center = Transform.Position; _radius = 0; }
            else
            {
                var min = mesh.BoundsMin; var max = mesh.BoundsMax;
                _center = Vector3.Transform((min + max) * 0.5f, m);
                var half = (max - min) * 0.5f;
                // The longest transformed half-axis bounds a rotated, scaled box conservatively.
                var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
                var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
                var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
                _radius = ax.Length() + ay.Length() + az.Length();
            }
        }
        toWorld = _toWorld; center = _center; radius = _radius;
    }
}
