namespace Lanternfall.Engine;

/// <summary>
/// A soft dark disc on the ground under the object, for characters and props. It sits at the height that
/// <see cref="RenderSettings.GroundHeightAt"/> reports below the object and fades as the object rises.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Also the shadow of a renderer that casts one without a BlobShadow of its own.</summary>
    internal const float DefaultOpacity = 0.45f, DefaultFadeHeight = 3f;

    public float Radius = 0.45f;
    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Opacity = DefaultOpacity;
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight = DefaultFadeHeight;

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).Shadows.Add(this);
    internal override void OnDisabledInternal() => RenderModule.Of(World.Current).Shadows.Remove(this);
}
