using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// Slides a body (by its sideways velocity) or a transform (by displacement, within a range) by the finger's
/// horizontal movement; after release the last movement glides on, fading by 4 % a frame.
/// </summary>
public class SwipeXDirection : GamePlayElement
{
    public PhysicsBody BodyTarget;
    public float BodyVelosity;
    public Transform TransformTarget;
    public float PositionSpeed;
    [AuthoredOrderedRange] public Vector2 LimitRange;
    public float SlowdownKoeff = 0.95f;
    public float MaxSpeedLimit;

    float _deltaX, _lastX;
    bool _rty;
    LevelFinger _finger;

    public float DeltaX => _deltaX;

    protected override void OnFrame()
    {
        if (!IsActive) return;
        _finger.Read();
        float x = _finger.X;
        if (_finger.Down) _lastX = x;
        else if (_finger.Held)
        {
            // The first held frame only arms, so a touch never jumps the object.
            if (_rty) _deltaX = (x - _lastX) / Screen.Width;
            else _rty = true;
            _lastX = x;
        }
        else if (_finger.Up)
        {
            if (BodyTarget != null) BodyTarget.Velocity = BodyTarget.Velocity with { X = 0f };
        }
        else if (_deltaX != 0f) _deltaX *= 0.96f;
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive) return;
        if (BodyTarget != null)
        {
            BodyTarget.Velocity = BodyTarget.Velocity with { X = _deltaX * BodyVelosity };
            return;
        }
        if (TransformTarget == null) return;
        float s = _deltaX * PositionSpeed;
        if (MaxSpeedLimit > 0f) s = System.Math.Clamp(s, -MaxSpeedLimit, MaxSpeedLimit);
        var p = TransformTarget.Position + new Vector3(s, 0f, 0f);
        p.X = System.Math.Clamp(p.X, LimitRange.X, LimitRange.Y);
        TransformTarget.Position = p;
    }
}
