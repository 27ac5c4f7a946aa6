using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Keyframed motion of a rig: per bone path, curves of local rotation and position. <see cref="rootMotion"/> is the
/// displacement of the animator's object over the clip, in its local space (forward is +Z); the animator hands the
/// change of it to the object instead of moving a bone. A length of 0 is taken from the last key.
/// </summary>
public sealed class AnimationClip : Asset
{
    public float length;
    public bool loop;
    public BoneTrack[] tracks = Array.Empty<BoneTrack>();
    public Vector3Curve rootMotion;
    /// <summary>Turn of the object about its up axis over the clip, in degrees.</summary>
    public AnimationCurve rootYaw;

    public float Length => length > 0f ? length : ComputeLength();
    public bool Loop => loop;
    public bool HasRootMotion => rootMotion != null || rootYaw != null;

    public override void OnLoaded()
    {
        tracks ??= Array.Empty<BoneTrack>();
        for (int i = 0; i < tracks.Length; i++)
            if (tracks[i] == null || string.IsNullOrEmpty(tracks[i].path))
                throw new InvalidOperationException($"clip {Name}: track {i} has no bone path");
        if (length <= 0f) length = ComputeLength();
    }

    float ComputeLength()
    {
        float end = MathF.Max(rootMotion?.EndTime ?? 0f, rootYaw?.EndTime ?? 0f);
        if (tracks != null) foreach (var t in tracks) if (t != null) end = MathF.Max(end, t.EndTime);
        return end;
    }

    /// <summary>Root displacement from clip time <paramref name="from"/> to <paramref name="to"/> (both within [0, Length]).</summary>
    public Vector3 RootPositionBetween(float from, float to) =>
        rootMotion == null ? Vector3.Zero : rootMotion.Evaluate(to) - rootMotion.Evaluate(from);

    public float RootYawBetween(float from, float to) =>
        rootYaw == null ? 0f : rootYaw.Evaluate(to) - rootYaw.Evaluate(from);

    /// <summary>Finds the track of a bone path, or null.</summary>
    public BoneTrack FindTrack(string bonePath)
    {
        foreach (var t in tracks) if (t.path == bonePath) return t;
        return null;
    }
}
