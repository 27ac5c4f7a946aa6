using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// How a kinematic body reaches a new pose: by the velocity that takes it there in one step, so what it touches is
/// pushed by a moving wall and sees that speed in its contacts. A jump longer than <see cref="TeleportDistance"/>
/// or a turn wider than <see cref="TeleportAngle"/> in one step is a teleport, not a motion: nothing should be hit
/// at 50 m/s by a respawning car, and a turn sampled once a step cannot be told from its opposite near a half turn
/// (200° would spin the body 160° the wrong way at 140 rad/s).
/// </summary>
internal static class KinematicMotion
{
    public const float TeleportDistance = 1f;
    /// <summary>Degrees.</summary>
    public const float TeleportAngle = 90f;

    /// <summary>|w| of a rotation's quaternion at <see cref="TeleportAngle"/>: wider turns have a smaller one.</summary>
    static readonly float TeleportCos = MathF.Cos(TeleportAngle * 0.5f * MathF.PI / 180f);

    public static bool IsTeleport(Vector3 from, Vector3 to, float dt) =>
        dt <= 0f || Vector3.DistanceSquared(from, to) > TeleportDistance * TeleportDistance;

    public static bool IsTeleport(Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, float dt) =>
        IsTeleport(fromPosition, toPosition, dt)
        || MathF.Abs(Quaternion.Dot(Quaternion.Normalize(fromRotation), Quaternion.Normalize(toRotation))) < TeleportCos;

    /// <summary>Linear and angular velocity that move a pose to another in <paramref name="dt"/> seconds.</summary>
    public static void Velocities(Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, float dt,
        out Vector3 linear, out Vector3 angular)
    {
        linear = (toPosition - fromPosition) / dt;
        var delta = Quaternion.Normalize(toRotation * Quaternion.Inverse(fromRotation));
        if (delta.W < 0) delta = -delta;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (s < 1e-6f) { angular = Vector3.Zero; return; }
        float angle = 2f * MathF.Atan2(s, delta.W);
        angular = new Vector3(delta.X, delta.Y, delta.Z) * (angle / (s * dt));
    }
}
