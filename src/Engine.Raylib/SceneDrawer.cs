using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Draws one camera's view of a world into a rectangle of the current target: the lit meshes (merged into a
/// few draw calls), the sky gradient where they left the view empty, then blob shadows and particles without
/// depth writes. The target's colour and depth are cleared by the caller.
/// Used for the window and for render-to-texture.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    static readonly Color ShadowColor = Color.FromHex("#0E1220");
    /// <summary>Sides of a soft disc (shadows, dust), and of one under <see cref="SmallDiscPixels"/> of radius on screen.</summary>
    const int DiscSegments = 8, SmallDiscSegments = 5;
    const float SmallDiscPixels = 20f;
    /// <summary>Bounding radii on screen, in pixels, below which a primitive draws its far and its tiny mesh.</summary>
    const float FarMeshPixels = 50f, TinyMeshPixels = 25f;

    static readonly Engine.Material FallbackMaterial = new();
    LitShader _shader;
    Raylib_cs.Material _material;
    readonly MeshBatch _opaque = new();
    readonly MeshBatch _blended = new();
    /// <summary>Bounding radius in metres above which an opaque renderer is drawn after the others.</summary>
    const float LargeRadius = 10f;
    readonly List<(MeshRenderer Renderer, float Radius)> _large = new();

    public int DrawCalls => _opaque.DrawCalls + _blended.DrawCalls;
    public int DrawnRenderers { get; private set; }
    public int Vertices => _opaque.VertexCount + _blended.VertexCount;
    public int Triangles => _opaque.TriangleCount + _blended.TriangleCount;

    public void Load()
    {
        if (_shader != null) return;
        _shader = new LitShader();
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Draws into (x, y, width, height) of a target <paramref name="targetHeight"/> pixels tall (y from the top).</summary>
    public void Draw(World world, Camera camera, int x, int y, int width, int height, int targetWidth, int targetHeight)
    {
        Load();
        var module = RenderModule.Of(world);
        var env = module.Environment;
        float aspect = (float)width / Math.Max(1, height);

        var frustum = Frustum.FromMatrix(camera.WorldToClip(aspect));
        var eye = camera.Transform.Position;
        float pixelsPerUnitAtOne = _pixelsPerUnitAtOne = height * 0.5f / camera.HalfTan;
        var light = module.MainLight;
        var lightDir = light != null ? light.Direction : Engine.Light.DefaultDirection;
        var lc = light != null ? light.Color * light.Intensity : Engine.Light.DefaultColor * Engine.Light.DefaultIntensity;
        var ac = light != null ? light.AmbientColor * light.AmbientIntensity : Engine.Light.DefaultAmbientColor * Engine.Light.DefaultAmbientIntensity;
        var lighting = new VertexLighting(lightDir, new Vector3(lc.R, lc.G, lc.B), new Vector3(ac.R, ac.G, ac.B), eye, env.RimStrength,
            camera.Transform.Forward, env.FogEnabled, env.FogStart, env.FogEnd);
        _opaque.Clear();
        _blended.Clear();
        _opaque.Lighting = lighting;
        _blended.Lighting = lighting;
        DrawnRenderers = 0;
        float deltaTime = world.Clock.UnscaledDeltaTime;
        var renderers = module.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr) continue;
            var mesh = mr.DrawnMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            mr.GetWorldState(out var toWorld, out var center, out float radius);
            if (!frustum.Intersects(center, radius)) continue;
            // Shapes a few pixels across get a coarser mesh: software GL pays per triangle.
            if (mr.Primitive != Primitive.None)
            {
                float pixels = radius * pixelsPerUnitAtOne / MathF.Max(Vector3.Distance(center, eye), 1e-3f);
                if (pixels < FarMeshPixels)
                    mesh = PrimitiveMeshes.Get(mr.Primitive, pixels < TinyMeshPixels ? MeshDetail.Tiny : MeshDetail.Far);
            }
            var mat = mr.Material ?? FallbackMaterial;
            // What stands in front of the camera's target goes to the blended pass, drawn over the target.
            var color = mat.Color;
            float seeThrough = Occlusion.Opacity(mr, camera, deltaTime);
            if (seeThrough < 1f) color = color.WithAlpha(color.A * seeThrough);
            bool opaque = color.A >= 0.999f;
            if (opaque && radius > LargeRadius) { InsertByRadius(mr, radius); continue; }
            (opaque ? _opaque : _blended).Add(mesh, toWorld, color, mat.Emission, mat.Unlit);
            DrawnRenderers++;
            if (mr.CastShadow) AddShadow(env, mr.Transform.Position, ShadowRadius(mr), BlobShadow.DefaultOpacity, BlobShadow.DefaultFadeHeight);
        }
        // Ground and roads go in last, smallest first, so the depth test rejects their pixels under the shapes
        // standing on them before they are shaded.
        for (int i = 0; i < _large.Count; i++)
        {
            var mr = _large[i].Renderer;
            var mat = mr.Material ?? FallbackMaterial;
            mr.GetWorldState(out var toWorld, out _, out _);
            _opaque.Add(mr.DrawnMesh, toWorld, mat.Color, mat.Emission, mat.Unlit);
            DrawnRenderers++;
            if (mr.CastShadow) AddShadow(env, mr.Transform.Position, ShadowRadius(mr), BlobShadow.DefaultOpacity, BlobShadow.DefaultFadeHeight);
        }
        _large.Clear();
        var shadows = module.BlobShadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var scale = s.Transform.LossyScale;
            AddShadow(env, s.Transform.Position, s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), s.Opacity, s.FadeHeight);
        }
        var effects = module.ParticleEffects;
        var view = camera.Transform;
        for (int i = 0; i < effects.Count; i++) AddParticles(effects[i], view.Right, view.Up, view.Forward);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, targetHeight - (y + height), width, height);
        ScreenSpace.BeginScene(camera, aspect);
        _shader.SetFrame(env);
        _opaque.Draw(_material);
        DrawBackground(camera, env, width, height, aspect);
        // Culling stays on: switching it off costs software GL more than these shapes (each faces the camera,
        // confetti turns its side toward the eye).
        Rlgl.DisableDepthMask();
        _blended.Draw(_material);
        ScreenSpace.EndScene();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    void InsertByRadius(MeshRenderer renderer, float radius)
    {
        int at = _large.Count;
        while (at > 0 && _large[at - 1].Radius > radius) at--;
        _large.Insert(at, (renderer, radius));
    }

    static float ShadowRadius(MeshRenderer mr)
    {
        var s = mr.Transform.LossyScale * mr.Size;
        return 0.55f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    // Drawn after the opaque meshes at the far plane with the depth test on, so only the pixels nothing covers
    // are shaded: on software GL a full-screen sky under the ground cost as much as the ground itself. The
    // target's depth was cleared to the far plane.
    void DrawBackground(Camera camera, RenderEnvironment env, int width, int height, float aspect)
    {
        Raylib_cs.Color top, low;
        float horizon = 2f;
        if (!camera.DrawSky) top = low = WindowHost.ToRaylib(camera.ClearColor.WithAlpha(1));
        else
        {
            top = WindowHost.ToRaylib(env.SkyTopColor.WithAlpha(1));
            low = WindowHost.ToRaylib(env.SkyHorizonColor.WithAlpha(1));
            horizon = HorizonHeight(camera, aspect);
        }
        // Pixels from the top; below the horizon line the sky is the horizon colour.
        float horizonY = (1f - Math.Clamp(horizon, 0f, 1f)) * height;

        Rlgl.DrawRenderBatchActive();
        // Matrices set directly: pushing the model-view stack would only move raylib's CPU-side transform.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        if (horizonY > 0) Band(0, horizonY, width, top, low);
        if (horizonY < height) Band(horizonY, height, width, low, low);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // A hair in front of the far plane of the orthographic projection above (depth 1 − 1e-6): the depth test
    // is less-than, so it passes where the clear left 1 and fails under anything nearer than ~997 m.
    const float SkyZ = -(1f - 2e-6f);

    static void Band(float y0, float y1, float width, Raylib_cs.Color upper, Raylib_cs.Color lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255); Rlgl.Vertex3f(0, y0, SkyZ);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255); Rlgl.Vertex3f(0, y1, SkyZ);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255); Rlgl.Vertex3f(width, y1, SkyZ);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255); Rlgl.Vertex3f(width, y0, SkyZ);
    }

    /// <summary>Where a far point straight ahead at eye height lands, as a fraction of the view's height from the bottom.</summary>
    static float HorizonHeight(Camera camera, float aspect)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y < 0 ? -1f : 2f;
        var far = camera.Transform.Position + Vector3.Normalize(flat) * 1000f;
        var clip = Vector4.Transform(new Vector4(far, 1), camera.WorldToClip(aspect));
        return clip.W > 1e-5f ? (clip.Y / clip.W + 1f) * 0.5f : (forward.Y < 0 ? 2f : -1f);
    }

    /// <summary>Pixels on screen per metre at a distance of one metre, for the frame being drawn.</summary>
    float _pixelsPerUnitAtOne;

    int DiscSides(Vector3 center, float radius) =>
        radius * _pixelsPerUnitAtOne < SmallDiscPixels * Vector3.Distance(center, _blended.Lighting.Eye) ? SmallDiscSegments : DiscSegments;

    void AddShadow(RenderEnvironment env, Vector3 at, float radius, float opacity, float fadeHeight)
    {
        if (radius <= 0 || opacity <= 0) return;
        float ground = env.GroundHeightAt(at);
        float height = at.Y - ground;
        if (height < -0.5f) return;
        float fade = Math.Clamp(1f - MathF.Max(0, height) / fadeHeight, 0f, 1f);
        if (fade <= 0) return;
        // Lifted a little so it stays above road surfaces drawn just over the ground.
        var center = new Vector3(at.X, ground + 0.04f, at.Z);
        radius *= 1f + 0.3f * (1f - fade);
        AddDisc(_blended, center, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, radius, ShadowColor.WithAlpha(opacity * fade), 0f, DiscSides(center, radius));
    }

    // A soft disc: solid out to a core ring, then fading to nothing at the rim.
    static void AddDisc(MeshBatch batch, Vector3 center, Vector3 u, Vector3 v, Vector3 normal, float radius, Color color, float emission, int sides)
    {
        const float Core = 0.5f;
        if (!batch.BeginShape(sides * 2 + 1, sides * 9, out var w)) return;
        int c = w.Vertex(center, normal, color, emission, unlit: true);
        var rim = color.WithAlpha(0);
        for (int s = 0; s < sides; s++)
        {
            float a = MathF.Tau * s / sides;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            w.Vertex(center + dir * (radius * Core), normal, color, emission, unlit: true);
            w.Vertex(center + dir * radius, normal, rim, emission, unlit: true);
        }
        bool flip = Vector3.Dot(Vector3.Cross(u, v), normal) < 0;
        for (int s = 0; s < sides; s++)
        {
            int inner = 1 + s * 2, outer = inner + 1;
            int nextInner = 1 + (s + 1) % sides * 2, nextOuter = nextInner + 1;
            w.Triangle(c, inner, nextInner, flip);
            w.Triangle(inner, outer, nextOuter, flip);
            w.Triangle(inner, nextOuter, nextInner, flip);
        }
    }

    void AddParticles(ParticleEffect effect, Vector3 right, Vector3 up, Vector3 forward)
    {
        var particles = effect.Particles;
        var eye = _blended.Lighting.Eye;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Progress;
            switch (effect.Kind)
            {
                case ParticleKind.Confetti:
                {
                    var q = Quaternion.CreateFromAxisAngle(p.Axis, p.Angle);
                    var u = Vector3.Transform(Vector3.UnitX, q) * (p.Size * 0.5f);
                    var v = Vector3.Transform(Vector3.UnitZ, q) * (p.Size * 0.3f);
                    // Both sides of a flake show: the side toward the eye is drawn and lit.
                    var n = Vector3.Normalize(Vector3.Cross(u, v));
                    if (Vector3.Dot(n, eye - p.Position) < 0) n = -n;
                    float alpha = t > 0.8f ? (1f - t) / 0.2f : 1f;
                    Quad(p.Position, u, v, n, p.Color.WithAlpha(p.Color.A * alpha), 0.45f, unlit: false);
                    break;
                }
                case ParticleKind.Sparks:
                {
                    var dir = p.Velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(p.Velocity) : up;
                    var side = Vector3.Cross(dir, forward);
                    if (side.LengthSquared() < 1e-6f) side = right;
                    side = Vector3.Normalize(side) * (p.Size * 0.5f);
                    var along = dir * (p.Size + p.Velocity.Length() * 0.035f);
                    Quad(p.Position, side, along, -forward, p.Color.WithAlpha(p.Color.A * (1f - t)), 1f, unlit: true);
                    break;
                }
                default:
                {
                    float size = p.Size * (1f + 0.8f * t);
                    AddDisc(_blended, p.Position, right, up, -forward, size, p.Color.WithAlpha(p.Color.A * (1f - t)), 1f, DiscSides(p.Position, size));
                    break;
                }
            }
        }
    }

    /// <summary>A quad wound to face along <paramref name="n"/>.</summary>
    void Quad(Vector3 c, Vector3 u, Vector3 v, Vector3 n, Color color, float emission, bool unlit)
    {
        if (!_blended.BeginShape(4, 6, out var w)) return;
        w.Vertex(c - u - v, n, color, emission, unlit);
        w.Vertex(c + u - v, n, color, emission, unlit);
        w.Vertex(c + u + v, n, color, emission, unlit);
        w.Vertex(c - u + v, n, color, emission, unlit);
        bool flip = Vector3.Dot(Vector3.Cross(u, v), n) < 0;
        w.Triangle(0, 1, 2, flip);
        w.Triangle(0, 2, 3, flip);
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _blended.Dispose();
        _shader?.Dispose();
        _shader = null;
    }
}
