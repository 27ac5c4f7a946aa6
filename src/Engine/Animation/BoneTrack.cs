using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The animated channels of one bone in a clip. <see cref="path"/> is the bone's object path below the animator's
/// object ("Hips/Spine/Chest"). Rotation comes from <see cref="quaternion"/> when given, else from
/// <see cref="rotation"/> (local Euler degrees); a channel left null is not animated.
/// </summary>
public sealed class BoneTrack
{
    public string path;
    public Vector3Curve position;
    public Vector3Curve rotation;
    public QuaternionCurve quaternion;

    public bool HasPosition => position != null;
    public bool HasRotation => quaternion != null || rotation != null;

    public Vector3 SamplePosition(float time) => position.Evaluate(time);

    public Quaternion SampleRotation(float time) =>
        quaternion != null ? quaternion.Evaluate(time) : Rotations.FromEuler(rotation.Evaluate(time));

    public float EndTime => MathF.Max(position?.EndTime ?? 0f, MathF.Max(rotation?.EndTime ?? 0f, quaternion?.EndTime ?? 0f));
}
