using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Where a state is in its playback. A blend's clips share one normalized time, so walk and run keep their feet
/// in step; its length is the weighted mean of the clips' lengths.
/// </summary>
internal struct StatePlayhead
{
    const float MinLength = 0.001f;

    public int StateIndex;
    public AnimatorState State;
    public float NormalizedTime;
    public float PreviousNormalizedTime;

    public StatePlayhead(int index, AnimatorState state, float normalizedTime)
    {
        StateIndex = index;
        State = state;
        NormalizedTime = PreviousNormalizedTime = normalizedTime;
    }

    public readonly bool IsValid => State != null;

    /// <summary>Fills the per-point weights for the current parameter values (a single-clip state gets [1]).</summary>
    public readonly void Weights(float[] parameters, Span<float> weights)
    {
        if (!State.IsBlend) { weights[0] = 1f; return; }
        State.BlendWeights(parameters[State.BlendParameterIndex], weights[..State.blend.Length]);
    }

    public readonly float Length(ReadOnlySpan<float> weights)
    {
        if (!State.IsBlend) return State.clip?.Length ?? 0f;
        float len = 0f;
        for (int i = 0; i < State.blend.Length; i++)
        {
            var p = State.blend[i];
            if (p.clip != null && weights[i] > 0f) len += weights[i] * p.clip.Length / MathF.Max(0.01f, MathF.Abs(p.speed));
        }
        return len;
    }

    public void Advance(float dt, float[] parameters, ReadOnlySpan<float> weights)
    {
        PreviousNormalizedTime = NormalizedTime;
        float speed = State.speed;
        if (State.SpeedParameterIndex >= 0) speed *= parameters[State.SpeedParameterIndex];
        NormalizedTime += dt * speed / MathF.Max(MinLength, Length(weights));
        if (NormalizedTime < 0f && !State.Loops) NormalizedTime = 0f;
    }

    /// <summary>Clip time of a normalized time: wrapped when looping, held at the ends otherwise.</summary>
    public readonly float ClipTime(AnimationClip clip, float normalizedTime)
    {
        float len = clip.Length;
        if (State.Loops) return Fraction(normalizedTime) * len;
        return Math.Clamp(normalizedTime, 0f, 1f) * len;
    }

    static float Fraction(float x) => x - MathF.Floor(x);

    public readonly void Sample(RigPose pose, float weight, ReadOnlySpan<float> weights)
    {
        if (weight <= 0f) return;
        if (!State.IsBlend)
        {
            if (State.clip != null) pose.AddClip(State.clip, ClipTime(State.clip, NormalizedTime), weight);
            return;
        }
        for (int i = 0; i < State.blend.Length; i++)
        {
            var clip = State.blend[i].clip;
            if (clip != null && weights[i] > 0f) pose.AddClip(clip, ClipTime(clip, NormalizedTime), weight * weights[i]);
        }
    }

    /// <summary>The root displacement and yaw of the last advance, in the object's local space, weighted.</summary>
    public readonly void RootMotion(float weight, ReadOnlySpan<float> weights, ref Vector3 position, ref float yaw)
    {
        if (weight <= 0f) return;
        if (!State.IsBlend)
        {
            if (State.clip != null) AddRootMotion(State.clip, weight, ref position, ref yaw);
            return;
        }
        for (int i = 0; i < State.blend.Length; i++)
        {
            var clip = State.blend[i].clip;
            if (clip != null && weights[i] > 0f) AddRootMotion(clip, weight * weights[i], ref position, ref yaw);
        }
    }

    readonly void AddRootMotion(AnimationClip clip, float weight, ref Vector3 position, ref float yaw)
    {
        if (!clip.HasRootMotion) return;
        float len = clip.Length;
        float from = PreviousNormalizedTime, to = NormalizedTime;
        if (to < from)
        {
            // Played backwards: the same path walked the other way.
            (from, to) = (to, from);
            weight = -weight;
        }
        if (!State.Loops)
        {
            float a = Math.Clamp(from, 0f, 1f) * len, b = Math.Clamp(to, 0f, 1f) * len;
            position += clip.RootPositionBetween(a, b) * weight;
            yaw += clip.RootYawBetween(a, b) * weight;
            return;
        }
        // A looping clip may wrap (even several times in a long frame): whole cycles plus the two partial ends.
        float cycleFrom = MathF.Floor(from), cycleTo = MathF.Floor(to);
        float ta = (from - cycleFrom) * len, tb = (to - cycleTo) * len;
        if (cycleFrom == cycleTo)
        {
            position += clip.RootPositionBetween(ta, tb) * weight;
            yaw += clip.RootYawBetween(ta, tb) * weight;
            return;
        }
        float cycles = cycleTo - cycleFrom;
        var whole = clip.RootPositionBetween(0f, len);
        float wholeYaw = clip.RootYawBetween(0f, len);
        position += (clip.RootPositionBetween(ta, len) + whole * (cycles - 1f) + clip.RootPositionBetween(0f, tb)) * weight;
        yaw += (clip.RootYawBetween(ta, len) + wholeYaw * (cycles - 1f) + clip.RootYawBetween(0f, tb)) * weight;
    }
}
