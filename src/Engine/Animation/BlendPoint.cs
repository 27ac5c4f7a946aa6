namespace Lanternfall.Engine;

/// <summary>A clip of a one-dimensional blend, placed at a value of the blend parameter.</summary>
public sealed class BlendPoint
{
    public AnimationClip clip;
    public float threshold;
    /// <summary>Playback speed of this clip relative to the state.</summary>
    public float speed = 1f;

    public BlendPoint() { }
    public BlendPoint(AnimationClip clip, float threshold)
    {
        this.clip = clip;
        this.threshold = threshold;
    }
}
