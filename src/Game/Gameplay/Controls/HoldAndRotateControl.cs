using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Spins a free body about an axis while the finger is down, with weaker settings (and a brake if asked) once it is lifted.</summary>
public class HoldAndRotateControl : HoldBodyControl
{
    public Vector3 RotationAxis;
    public float TorqueOnDown;
    public float TorqueOnUp;
    public float MaxTorqueOnDown;
    public float MaxTorqueOnUp;
    public bool NeedSlowdownOnUp;
    public float AngularDrag = 30f;

    float _currentTorque, _currentMaxTorque;

    protected override void Begin() => OnHoldDown();

    public override void OnHoldDown()
    {
        StopBraking();
        _currentTorque = TorqueOnDown;
        _currentMaxTorque = MaxTorqueOnDown;
    }

    public override void OnHoldUp()
    {
        _currentTorque = TorqueOnUp;
        _currentMaxTorque = MaxTorqueOnUp;
        _isSlowdown = NeedSlowdownOnUp;
    }

    protected override float Speed => BodyTarget.AngularVelocity.Length();
    protected override float SpeedLimit => _currentMaxTorque;
    protected override float BrakeDrag => AngularDrag;

    protected override void Drive() => BodyTarget.AddTorque(RotationAxis * _currentTorque);
}
