using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A perspective view of the world. The maths here (projection, viewport points, screen rays) is the engine's
/// own and works headless from <see cref="Screen"/>'s size; the window host draws with the same matrices.
/// View space is left-handed like the world: +X right, +Y up, +Z forward into the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    [Authored] float _fieldOfView = 60f;
    [Authored] float _near = 0.3f;
    [Authored] float _far = 1000f;
    [Authored] Color _clearColor = Color.FromHex("#8FD3FF");
    [Authored] bool _isMain;
    [Authored] float _depth;
    [Authored] bool _drawSky = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1f, 179f); }
    public float Near { get => _near; set => _near = MathF.Max(1e-4f, value); }
    public float Far { get => _far; set => _far = value; }
    /// <summary>Fills the view where no sky is drawn, and the whole of a headless render-to-texture image.</summary>
    public Color ClearColor { get => _clearColor; set => _clearColor = value; }
    /// <summary>Draw the <see cref="RenderSettings"/> sky gradient behind the scene; otherwise clear to <see cref="ClearColor"/>.</summary>
    public bool DrawSky { get => _drawSky; set => _drawSky = value; }
    /// <summary>Marks the camera that <see cref="Main"/> prefers (the "MainCamera" tag does too).</summary>
    public bool IsMain { get => _isMain; set => _isMain = value; }
    /// <summary>Cameras draw in ascending depth; only the main one draws into the window.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>The first enabled camera marked main, else the first enabled camera, else null.</summary>
    public static Camera Main => World.Current == null ? null : RenderModule.Of(World.Current).MainCamera;

    /// <summary>Width over height of the screen this camera projects onto.</summary>
    public float Aspect => (float)Screen.Width / Math.Max(1, Screen.Height);

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).Cameras.Add(this);
    internal override void OnDisabledInternal() => RenderModule.Of(World.Current).Cameras.Remove(this);

    internal bool MarkedMain => _isMain || SceneObject.Tag == "MainCamera";

    /// <summary>World to view space (left-handed, +Z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>View space to clip space with OpenGL depth (-1 at near, +1 at far), row-vector convention.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        float f = 1f / MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        float n = _near, fa = MathF.Max(_far, _near + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    public Matrix4x4 WorldToClip(float aspect) => WorldToCamera * Projection(aspect);

    /// <summary>x and y from 0 to 1 across the screen (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCamera);
        float f = 1f / MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        // Divide by |z| so points behind the camera keep a finite, mirrored position (z tells them apart).
        float w = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        float ndcX = view.X * f / Aspect / w;
        float ndcY = view.Y * f / w;
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, view.Z);
    }

    /// <summary>Pixels with the origin at the bottom-left of the screen; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        return Transform.Position + Vector3.Transform(dir * viewport.Z, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z));

    /// <summary>The ray from the near plane through a viewport point (0 to 1, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var local = ViewDirection(viewport.X, viewport.Y);
        var dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + dir * _near, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    // View-space direction with z = 1 through a viewport point.
    Vector3 ViewDirection(float vx, float vy)
    {
        float t = MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        return new Vector3((vx * 2f - 1f) * t * Aspect, (vy * 2f - 1f) * t, 1f);
    }
}
