namespace Lanternfall.Engine;

/// <summary>
/// The world's drawable state: live cameras, renderers, lights, shadows and particle effects (registered as they
/// go live, never searched), the environment look, particle simulation and visibility against the main camera.
/// Added to a world on first use.
/// </summary>
public sealed class RenderModule : EngineModule
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<BlobShadow> Shadows = new();
    internal readonly List<ParticleEffect> Effects = new();
    readonly List<Renderer> _renderers = new(256);
    int _effectSeed = 7919;

    /// <summary>After animation and UI, so visibility sees the frame's final poses.</summary>
    public override int Order => 1000;

    public RenderEnvironment Environment { get; } = new();
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> AllCameras => Cameras;
    public IReadOnlyList<BlobShadow> BlobShadows => Shadows;
    public IReadOnlyList<ParticleEffect> ParticleEffects => Effects;

    public static RenderModule Of(World world) => world.RequireModule<RenderModule>();

    public Camera MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].MarkedMain) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    public Light MainLight => Lights.Count > 0 ? Lights[0] : null;

    internal void AddRenderer(Renderer r) => _renderers.Add(r);

    int _expected;

    /// <summary>Counts renderers built with a scene or copy (and gone); the list keeps room for all of them at once.</summary>
    internal void ExpectRenderer(int change)
    {
        _expected += change;
        if (_expected > _renderers.Capacity) _renderers.Capacity = Math.Max(_expected, _renderers.Capacity * 2);
    }
    internal void RemoveRenderer(Renderer r) => _renderers.Remove(r);
    internal int NextEffectSeed() => _effectSeed++;

    public override void Animate(float dt)
    {
        for (int i = Effects.Count - 1; i >= 0; i--)
            if (i < Effects.Count) Effects[i].Simulate(dt);
    }

    public override void LateFrame() => UpdateVisibility();

    /// <summary>
    /// Marks each renderer visible when its bounds touch the main camera's view. Headless nothing draws, so only
    /// renderers a culling animator reads are worked out: bounds of moving shapes are most of a headless frame otherwise.
    /// </summary>
    public void UpdateVisibility()
    {
        bool everyRenderer = World == null || !World.Application.IsHeadless;
        var camera = MainCamera;
        if (camera == null)
        {
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].Visible = false;
            return;
        }
        var frustum = Frustum.FromMatrix(camera.WorldToClip(camera.Aspect));
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!everyRenderer && r.VisibilityReaders == 0) continue;
            r.GetWorldBounds(out var center, out float radius);
            r.Visible = frustum.Intersects(center, radius);
        }
    }
}
