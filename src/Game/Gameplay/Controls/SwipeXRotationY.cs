using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Turns a body about the vertical by the finger's horizontal drag from its press point, added to the yaw it had at
/// the first drag ever; after release the turn swings back toward that yaw, fading by 4 % a frame.
/// </summary>
public class SwipeXRotationY : GamePlayElement
{
    public PhysicsBody TransformTarget;
    public float RotationSpeed;
    public Vector2 LimitRange;
    public float SlowdownKoeff = 0.95f;
    public float MaxSpeedLimit;

    float _deltaX, _lastX, _startRotateY;
    bool _rty;
    LevelFinger _finger;

    public float DeltaX => _deltaX;

    protected override void OnStart()
    {
        var euler = Rotations.ToEuler(TransformTarget.Rotation);
        _startRotateY = euler.Y;
        A.Log("rotation.eulerAngles = " + euler + "   _startRotateY=" + _startRotateY);
    }

    protected override void OnFrame()
    {
        if (!IsActive) return;
        _finger.Read();
        float x = _finger.X;
        if (_finger.Down) _lastX = x;
        else if (_finger.Held)
        {
            if (!_rty)
            {
                _rty = true;
                _lastX = x;
                _startRotateY = Rotations.ToEuler(TransformTarget.Rotation).Y;
            }
            else _deltaX = (x - _lastX) / Screen.Width;
        }
        else if (!_finger.Up && _deltaX != 0f) _deltaX *= 0.96f;
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive || !_rty || TransformTarget == null) return;
        var euler = Rotations.ToEuler(TransformTarget.Rotation);
        TransformTarget.Rotation = Rotations.FromEuler(euler.X, _deltaX * RotationSpeed + _startRotateY, euler.Z);
    }
}
