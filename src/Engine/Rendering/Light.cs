using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The scene's directional light: it shines along the transform's forward. The first enabled one is used.</summary>
public sealed class Light : Behaviour
{
    public static readonly Color DefaultColor = Color.FromHex("#FFF4E0"), DefaultAmbientColor = Color.FromHex("#DDE8FF");
    public const float DefaultIntensity = 0.7f, DefaultAmbientIntensity = 0.45f;

    public Color Color = DefaultColor;
    public float Intensity = DefaultIntensity;
    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor = DefaultAmbientColor;
    public float AmbientIntensity = DefaultAmbientIntensity;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light the renderer uses: the first enabled one, or null for the default key light.</summary>
    public static Light Main => World.Current == null ? null : RenderModule.Of(World.Current).MainLight;

    /// <summary>Warm key light from above, front and left; with the defaults above it lights a scene that has no light.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).Lights.Add(this);
    internal override void OnDisabledInternal() => RenderModule.Of(World.Current).Lights.Remove(this);
}
