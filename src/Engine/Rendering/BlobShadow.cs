namespace Lanternfall.Engine;

/// <summary>
/// A soft dark disc on the ground under the object, for characters and props. It sits at the height that
/// <see cref="RenderSettings.GroundHeightAt"/> reports below the object and fades as the object rises.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    [Authored] float _radius = 0.45f;
    [Authored] float _opacity = 0.45f;
    [Authored] float _fadeHeight = 3f;

    public float Radius { get => _radius; set => _radius = MathF.Max(0, value); }
    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Opacity { get => _opacity; set => _opacity = Math.Clamp(value, 0, 1); }
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get => _fadeHeight; set => _fadeHeight = MathF.Max(0.01f, value); }

    internal override void OnEnabledInternal() => RenderModule.Of(World.Current).Shadows.Add(this);
    internal override void OnDisabledInternal() => RenderModule.Of(World.Current).Shadows.Remove(this);
}
