/*
 * Keeps a camera at a set distance from a target, along a direction fixed in OnWake, and turns it
 * to look there. The frame, late frame and physics step callbacks all call Pass, which lets
 * through just the one matching updateMode, so the camera can move in step with whatever moves its
 * target. With no target the same pass runs FreeCamera instead.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Follows a target from a fixed direction and distance, easing toward it; without a target it flies freely
/// (WASD, Q/E up and down, arrow keys turn).
/// </summary>
public sealed class CameraHandler : Behaviour
{
    public float freeMoveSpeed = 1f;
    public float freeMoveTurn = 1f;
    public UpdateMode updateMode = UpdateMode.LateFrame;
    public float moveSpeed = 1.5f;
    public float turnSpeed = 7f;
    public float distance = 4f;
    public Transform target;
    public Vector3 startDir;

    protected override void OnWake()
    {
        if (target == null) EngineLog.Warning("The lookAtTransform is not assigned on " + Name);
        // A camera waking at (0, 3, -4) gets (0, -0.6, 0.8), and at distance 4 it settles at the
        // target plus (0, 2.4, -3.2).
        startDir = StartDirection(Transform.Position, Transform.Forward);
    }

    /// <summary>From the camera toward the world origin; a camera standing at the origin looks along its forward instead.</summary>
    public static Vector3 StartDirection(Vector3 aPosition, Vector3 aForward) =>
        aPosition.LengthSquared() < 1e-12f ? Vector3.Normalize(aForward) : Vector3.Normalize(-aPosition);

    protected override void OnFrame() => Pass(UpdateMode.PerFrame, Time.DeltaTime);
    protected override void OnLateFrame() => Pass(UpdateMode.LateFrame, Time.DeltaTime);
    protected override void OnPhysicsStep() => Pass(UpdateMode.PerPhysicsStep, Time.DeltaTime);

    void Pass(UpdateMode aMode, float aDt)
    {
        if (aMode != updateMode) return;
        if (target == null)
        {
            FreeCamera();
            return;
        }
        var p = Transform.Position;
        var t = target.Position;
        // The clamp keeps a long step from overshooting; at moveSpeed 1.5 a step of 0.02 s closes
        // 3% of the gap.
        Transform.Position = Vector3.Lerp(p, t - startDir * distance, System.Math.Clamp(moveSpeed * aDt, 0f, 1f));
        // Taken from the position before this move; a camera on top of the target has no direction
        // to look in and keeps its rotation.
        var look = t - p;
        if (look.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(Vector3.Normalize(look), Vector3.UnitY),
                System.Math.Clamp(turnSpeed * aDt, 0f, 1f));
    }

    void FreeCamera()
    {
        var move = Transform.Right * Axis(Key.D, Key.A) + Transform.Forward * Axis(Key.W, Key.S) + Transform.Up * Axis(Key.Q, Key.E);
        Transform.Position += move * freeMoveSpeed;
        var euler = Rotations.ToEuler(Transform.Rotation) + new Vector3(Axis(Key.Up, Key.Down), Axis(Key.Right, Key.Left), 0f) * freeMoveTurn;
        Transform.Rotation = Rotations.FromEuler(euler);
    }

    static float Axis(Key aPositive, Key aNegative) => (Input.GetKey(aPositive) ? 1f : 0f) - (Input.GetKey(aNegative) ? 1f : 0f);
}
