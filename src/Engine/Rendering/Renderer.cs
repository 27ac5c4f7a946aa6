using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Something the 3D layer draws. Enabled means drawn. <see cref="Visible"/> is worked out by the engine each
/// frame from the main camera's view, so animators can skip what nobody sees. Headless, where nothing draws, only
/// renderers that a culling animator reads (<see cref="VisibilityReaders"/>) are worked out; the others stay false.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>True when the renderer was inside the main camera's view at the end of the last frame.</summary>
    public bool Visible { get; internal set; }

    /// <summary>How many culling animators read <see cref="Visible"/>; headless, the engine skips renderers nobody reads.</summary>
    internal int VisibilityReaders;

    internal override void OnEnabledInternal()
    {
        InternalTreeLive();
        RenderModule.Of(World.Current).AddRenderer(this);
    }
    bool _expected;

    // Counted once while it exists, from its scene going live (or its first switch-on): room for it is made then,
    // so one hidden at first and shown later does not grow the list.
    internal override void InternalTreeLive()
    {
        if (_expected) return;
        _expected = true;
        RenderModule.Of(World.Current).ExpectRenderer(1);
    }

    internal override void InternalDestroy()
    {
        if (!_expected) return;
        _expected = false;
        World.Current?.GetModule<RenderModule>()?.ExpectRenderer(-1);
    }
    internal override void OnDisabledInternal()
    {
        Visible = false;
        RenderModule.Of(World.Current).RemoveRenderer(this);
    }

    /// <summary>A world-space sphere that holds everything drawn.</summary>
    public abstract void GetWorldBounds(out Vector3 center, out float radius);
}
