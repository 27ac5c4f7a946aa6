namespace Lanternfall.Engine;

/// <summary>
/// A state of a controller: one clip, or a one-dimensional blend of clips by a float parameter
/// (<see cref="blendParameter"/> with <see cref="blend"/> points in threshold order). <see cref="loop"/> null means
/// "as the clip says"; <see cref="speedParameter"/>, when set, multiplies <see cref="speed"/>.
/// </summary>
public sealed class AnimatorState
{
    public string name;
    public AnimationClip clip;
    public float speed = 1f;
    public bool? loop;
    public string speedParameter;
    public string blendParameter;
    public BlendPoint[] blend = Array.Empty<BlendPoint>();
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();

    internal int BlendParameterIndex = -1;
    internal int SpeedParameterIndex = -1;
    /// <summary>The controller that holds this state; told when a transition is added.</summary>
    internal AnimatorController Owner;

    public AnimatorState() { }
    public AnimatorState(string name, AnimationClip clip = null)
    {
        this.name = name;
        this.clip = clip;
    }

    public bool IsBlend => blend != null && blend.Length > 0;

    public bool Loops
    {
        get
        {
            if (loop.HasValue) return loop.Value;
            if (clip != null) return clip.Loop;
            return IsBlend && blend[0].clip != null && blend[0].clip.Loop;
        }
    }

    /// <summary>Adds a transition (for controllers built in code) and returns it.</summary>
    public AnimatorTransition AddTransition(string to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(to, duration) { Owner = Owner };
        var list = new AnimatorTransition[(transitions?.Length ?? 0) + 1];
        transitions?.CopyTo(list, 0);
        list[^1] = t;
        transitions = list;
        Owner?.Invalidate();
        return t;
    }

    /// <summary>
    /// The weights of the blend points for a parameter value: the two points around it share the weight linearly;
    /// beyond the ends the end point takes all of it. Writes into <paramref name="weights"/> (one per point).
    /// </summary>
    public void BlendWeights(float value, Span<float> weights)
    {
        int n = blend.Length;
        weights.Clear();
        if (n == 0) return;
        if (n == 1 || value <= blend[0].threshold) { weights[0] = 1f; return; }
        if (value >= blend[n - 1].threshold) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = blend[i].threshold, b = blend[i + 1].threshold;
            if (value < a || value > b) continue;
            float s = b > a ? (value - a) / (b - a) : 0f;
            weights[i] = 1f - s;
            weights[i + 1] = s;
            return;
        }
    }
}
