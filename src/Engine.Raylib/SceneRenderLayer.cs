namespace Lanternfall.Engine.Raylib;

/// <summary>The 3D layer: the main camera's view of the world, drawn first into the game's viewport.</summary>
public sealed class SceneRenderLayer : IRenderLayer
{
    readonly SceneDrawer _drawer;

    public SceneRenderLayer() : this(new SceneDrawer()) { }
    internal SceneRenderLayer(SceneDrawer drawer) => _drawer = drawer;

    public int Order => 0;
    internal SceneDrawer Drawer => _drawer;

    /// <summary>Counts of the last drawn frame, for benchmarks and the debug overlay.</summary>
    public int DrawnRenderers => _drawer.DrawnRenderers;
    public int DrawCalls => _drawer.DrawCalls;
    public int Vertices => _drawer.Vertices;
    public int Triangles => _drawer.Triangles;

    public void Load(World world) => _drawer.Load();

    public void Draw(World world, RenderViewport viewport)
    {
        var module = RenderModule.Of(world);
        var camera = module.MainCamera;
        if (camera == null)
        {
            // No 3D view yet (start-up, between levels): a calm sky instead of an empty window.
            var env = module.Environment;
            Raylib_cs.Raylib.DrawRectangleGradientV(viewport.X, viewport.Y, viewport.Width, viewport.Height,
                WindowHost.ToRaylib(env.SkyTopColor.WithAlpha(1)), WindowHost.ToRaylib(env.SkyHorizonColor.WithAlpha(1)));
            return;
        }
        _drawer.Draw(world, camera, viewport.X, viewport.Y, viewport.Width, viewport.Height,
            Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    public void Unload() => _drawer.Dispose();
}
