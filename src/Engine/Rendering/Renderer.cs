using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Something the 3D layer draws. Enabled means drawn. <see cref="Visible"/> is worked out by the engine each
/// frame from the main camera's view, headless too, so animators and effects can skip what nobody sees.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>True when the renderer was inside the main camera's view at the end of the last frame.</summary>
    public bool Visible { get; internal set; }

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).AddRenderer(this);
    internal override void OnDisabledInternal()
    {
        Visible = false;
        RenderModule.Of(World.Current).RemoveRenderer(this);
    }

    /// <summary>A world-space sphere that holds everything drawn.</summary>
    public abstract void GetWorldBounds(out Vector3 center, out float radius);
}
