using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>
/// Holds a chain of driven joints in a bent pose: each joint's drive target is a turn about its own axis, with a
/// slow shared sway so the drives are seen working against gravity.
/// </summary>
public sealed class JointPose : Behaviour
{
    public Joint6[] joints;
    /// <summary>Degrees about each joint's axis, in the drive's sign convention.</summary>
    public float[] bends;
    /// <summary>Degrees added to every bend at the peak of the sway (0 holds still).</summary>
    public float sway;
    /// <summary>Seconds per sway cycle.</summary>
    public float period = 5f;

    protected override void OnPhysicsStep()
    {
        if (joints == null) return;
        float offset = period > 0f ? sway * MathF.Sin(Time.FixedTime * MathF.Tau / period) : 0f;
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = joints[i];
            if (joint == null || joint.IsDestroyed) continue;
            float bend = bends != null && i < bends.Length ? bends[i] : 0f;
            joint.TargetRotation = Rotations.AngleAxis(bend + offset, System.Numerics.Vector3.UnitX);
        }
    }
}
