using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The scene's directional light: it shines along the transform's forward. The first enabled one is used.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.FromHex("#FFF4E0");
    public float Intensity = 0.7f;
    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor = Color.FromHex("#DDE8FF");
    public float AmbientIntensity = 0.45f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light the renderer uses: the first enabled one, or null for the default key light.</summary>
    public static Light Main => World.Current == null ? null : RenderModule.Of(World.Current).MainLight;

    /// <summary>Warm key light from above, front and left, used when a scene has no light.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).Lights.Add(this);
    internal override void OnDisabledInternal() => RenderModule.Of(World.Current).Lights.Remove(this);
}
