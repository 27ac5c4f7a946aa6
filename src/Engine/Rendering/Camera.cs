using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A perspective view of the world. The maths here (projection, viewport points, screen rays) is the engine's
/// own and works headless from <see cref="Screen"/>'s size; the window host draws with the same matrices.
/// View space is left-handed like the world: +X right, +Y up, +Z forward into the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    /// <summary>Fills the view where no sky is drawn, and the whole of a headless render-to-texture image.</summary>
    public Color ClearColor = Color.FromHex("#8FD3FF");
    /// <summary>Draw the <see cref="RenderSettings"/> sky gradient behind the scene; otherwise clear to <see cref="ClearColor"/>.</summary>
    public bool DrawSky = true;
    /// <summary>Marks the camera that <see cref="Main"/> prefers (the "MainCamera" tag does too).</summary>
    public bool IsMain;
    /// <summary>Authored ordering among cameras; only <see cref="Main"/> draws into the window, others render on request.</summary>
    public float Depth;
    /// <summary>What this camera keeps in sight: renderers marked to fade are drawn see-through while they stand in
    /// front of it. Null fades nothing.</summary>
    public Transform KeepVisible;
    /// <summary>The point kept visible, from <see cref="KeepVisible"/>'s position (e.g. up to a body's middle).</summary>
    public Vector3 KeepVisibleOffset;
    /// <summary>How far around that point a shape still counts as hiding it, in metres.</summary>
    public float KeepVisibleRadius = 0.5f;

    /// <summary>The first enabled camera marked main, else the first enabled camera, else null.</summary>
    public static Camera Main => World.Current == null ? null : RenderModule.Of(World.Current).MainCamera;

    /// <summary>Width over height of the screen this camera projects onto.</summary>
    public float Aspect => (float)Screen.Width / Math.Max(1, Screen.Height);

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).Cameras.Add(this);
    internal override void OnDisabledInternal() => RenderModule.Of(World.Current).Cameras.Remove(this);

    internal bool MarkedMain => IsMain || SceneObject.Tag == "MainCamera";

    /// <summary>World to view space (left-handed, +Z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>View space to clip space with OpenGL depth (-1 at near, +1 at far), row-vector convention.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        float f = 1f / HalfTan;
        float n = NearClip, fa = MathF.Max(Far, n + 1e-3f);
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
        float f = 1f / HalfTan;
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
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    internal float HalfTan => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad * 0.5f);
    float NearClip => MathF.Max(1e-4f, Near);

    // View-space direction with z = 1 through a viewport point.
    Vector3 ViewDirection(float vx, float vy)
    {
        float t = HalfTan;
        return new Vector3((vx * 2f - 1f) * t * Aspect, (vy * 2f - 1f) * t, 1f);
    }
}
