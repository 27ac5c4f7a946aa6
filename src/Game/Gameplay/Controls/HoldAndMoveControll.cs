using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Pushes a free body along the world's depth axis, whichever way it faces: harder and up to a higher speed while
/// the finger is down, with the other settings and an angular-drag brake once it is lifted. The push grows by
/// <see cref="AccelerationSmooth"/> per physics step (not scaled by the step length) up to the current cap.
/// </summary>
public class HoldAndMoveControll : HoldBodyControl
{
    public float MoveForceOnDown;
    public float MoveForceOnUp;
    public float MaxSpeedOnDown;
    public float MaxSpeedOnUp;
    public float AccelerationSmooth = 10f;
    public float AngularDragOnSlowdown = 50f;

    float _currentMoveForce, _currentMaxSpeed, _force;

    protected override void Begin() => OnHoldDown();

    // Holding again ends a brake still on from the last release, so the body is not held back while driven.
    public override void OnHoldDown()
    {
        StopBraking();
        _currentMoveForce = MoveForceOnDown;
        _currentMaxSpeed = MaxSpeedOnDown;
        _force = 0f;
    }

    public override void OnHoldUp()
    {
        _isSlowdown = true;
        _currentMoveForce = MoveForceOnUp;
        _currentMaxSpeed = MaxSpeedOnUp;
    }

    protected override float Speed => BodyTarget.Velocity.Length();
    protected override float SpeedLimit => _currentMaxSpeed;
    protected override float BrakeDrag => AngularDragOnSlowdown;

    protected override void Drive()
    {
        _force = System.Math.Clamp(_force + AccelerationSmooth, 0f, MathF.Max(0f, _currentMoveForce));
        BodyTarget.AddForce(new Vector3(0f, 0f, _force));
    }
}
