using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// A six-degree-of-freedom joint. The joint frame's X is <see cref="Axis"/>, Y is <see cref="SecondaryAxis"/> (made
/// perpendicular) and Z their cross product, in this object's local space. Linear X/Y/Z and angular X (twist about
/// the axis, asymmetric limits) and Y/Z (swing, symmetric limits) are each Locked, Limited or Free. Joint angles are
/// measured like <see cref="TargetRotation"/>: a positive angle is the rotation the target would need to reach it,
/// which is the inverse of the body's own turn relative to the connected body.
/// </summary>
public sealed class Joint6 : PhysicsJoint
{
    /// <summary>The servo measures its error as a half angle, so a spring of k needs 2k to deflect τ/k under a torque τ.</summary>
    internal const float ServoSpringScale = 2f;
    const float LimitSoftness = 0.0001f;
    const float LimitBias = 0.3f;
    const float MinSwing = 0.5f * Rotations.Deg2Rad;
    const float MaxSwing = 179f * Rotations.Deg2Rad;

    [Authored] Vector3 axis = Vector3.UnitX;
    [Authored] Vector3 secondaryAxis = Vector3.UnitY;
    [Authored] JointMotion xMotion = JointMotion.Free, yMotion = JointMotion.Free, zMotion = JointMotion.Free;
    [Authored] JointMotion angularXMotion = JointMotion.Free, angularYMotion = JointMotion.Free, angularZMotion = JointMotion.Free;
    [Authored] JointLimit linearLimit;
    [Authored] JointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    [Authored] SlerpDrive slerpDrive = SlerpDrive.None;
    [Authored] RotationDriveMode rotationDriveMode = RotationDriveMode.Slerp;
    [Authored] Quaternion targetRotation = Quaternion.Identity;
    [Authored] JointProjectionMode projectionMode;
    [Authored] float projectionDistance = 0.1f;
    [Authored] float projectionAngle = 180f;

    Constraint _linear;
    TwistAngle _twist;
    EllipticalConeLimit _swing;
    AngularServo _servo;
    /// <summary>Rest pose of this body relative to the connected one, and the joint frame in this body.</summary>
    Quaternion _restRelative = Quaternion.Identity;
    Quaternion _frame = Quaternion.Identity;
    bool _driveDirty, _limitsDirty;
    /// <summary>Step length the drive's softness and bias were worked out for.</summary>
    float _driveStep;

    public Vector3 Axis { get => axis; set { axis = value; Recreate(); } }
    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; Recreate(); } }

    /// <summary>Linear motions are read when the joint is made.</summary>
    public JointMotion XMotion { get => xMotion; set { xMotion = value; Recreate(); } }
    public JointMotion YMotion { get => yMotion; set { yMotion = value; Recreate(); } }
    public JointMotion ZMotion { get => zMotion; set { zMotion = value; Recreate(); } }
    public JointLimit LinearLimit { get => linearLimit; set { linearLimit = value; Recreate(); } }

    public JointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; _limitsDirty = _driveDirty = true; } }
    public JointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; _limitsDirty = _driveDirty = true; } }
    public JointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; _limitsDirty = _driveDirty = true; } }
    public JointLimit LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = value; _limitsDirty = true; } }
    public JointLimit HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = value; _limitsDirty = true; } }
    public JointLimit AngularYLimit { get => angularYLimit; set { angularYLimit = value; _limitsDirty = true; } }
    public JointLimit AngularZLimit { get => angularZLimit; set { angularZLimit = value; _limitsDirty = true; } }

    public SlerpDrive SlerpDrive { get => slerpDrive; set { slerpDrive = value; _driveDirty = true; } }
    public RotationDriveMode RotationDriveMode { get => rotationDriveMode; set => rotationDriveMode = value; }

    /// <summary>Rotation the drive pulls toward, in joint space, relative to the joint's rest pose.</summary>
    public Quaternion TargetRotation { get => targetRotation; set { targetRotation = value; _driveDirty = true; } }

    /// <summary>With PositionAndRotation, a body whose anchor drifts more than <see cref="ProjectionDistance"/> is put back.</summary>
    public JointProjectionMode ProjectionMode { get => projectionMode; set => projectionMode = value; }
    public float ProjectionDistance { get => projectionDistance; set => projectionDistance = value; }
    /// <summary>Stored; only positional projection is done.</summary>
    public float ProjectionAngle { get => projectionAngle; set => projectionAngle = value; }

    /// <summary>Current twist about the joint's axis, degrees, in the sign convention of the limits.</summary>
    public float CurrentTwist => _twist == null ? 0f : -_twist.Angle.Degree;

    internal override void Build(Jitter2.World world, RigidBody body1, RigidBody body2, Vector3 anchor2World, Vector3 anchor1World)
    {
        var q1 = ToN(body1.Orientation);
        var q2 = ToN(body2.Orientation);
        _restRelative = Quaternion.Normalize(Quaternion.Inverse(q1) * q2);
        _frame = JointFrame(axis, secondaryAxis);
        var frameWorld = q2 * _frame;
        var x = Vector3.Transform(Vector3.UnitX, frameWorld);
        var y = Vector3.Transform(Vector3.UnitY, frameWorld);
        var z = Vector3.Transform(Vector3.UnitZ, frameWorld);

        _linear = BuildLinear(world, body1, body2, anchor1World, anchor2World, x, y, z);
        if (_linear != null) Parts.Add(_linear);

        _twist = world.CreateConstraint<TwistAngle>(body1, body2);
        _twist.Initialize(ToJ(x), ToJ(x), AngularLimit.Full);
        Parts.Add(_twist);
        _swing = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        var full = new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(MaxSwing));
        _swing.Initialize(ToJ(x), ToJ(x), ToJ(y), full, full);
        Parts.Add(_swing);
        // Stiffer than the library's defaults: ragdoll limbs under a drive must not sink far past their limits.
        _twist.Softness = _swing.Softness = LimitSoftness;
        _twist.Bias = _swing.Bias = LimitBias;
        _servo = world.CreateConstraint<AngularServo>(body1, body2);
        _servo.Initialize(ToJUnit(_restRelative));
        Parts.Add(_servo);
        ApplyLimits();
        ApplyDrive(Time.FixedDeltaTime, world.SubstepCount);
    }

    Constraint BuildLinear(Jitter2.World world, RigidBody b1, RigidBody b2, Vector3 a1, Vector3 a2, Vector3 x, Vector3 y, Vector3 z)
    {
        Span<JointMotion> m = stackalloc JointMotion[] { xMotion, yMotion, zMotion };
        Span<Vector3> axes = stackalloc Vector3[] { x, y, z };
        int open = 0, openIndex = -1, lockedIndex = -1;
        for (int i = 0; i < 3; i++)
        {
            if (m[i] == JointMotion.Locked) lockedIndex = i;
            else { open++; openIndex = i; }
        }
        float l = MathF.Max(0f, linearLimit.Limit);
        switch (open)
        {
            case 0:
                var socket = world.CreateConstraint<BallSocket>(b1, b2);
                socket.Initialize(ToJ(a2));
                if (a1 != a2) socket.Anchor1 = ToJ(a1);
                return socket;
            case 1:
                var line = world.CreateConstraint<PointOnLine>(b1, b2);
                var range = m[openIndex] == JointMotion.Free ? Jitter2.Dynamics.Constraints.LinearLimit.Full : new Jitter2.Dynamics.Constraints.LinearLimit(-l, l);
                line.Initialize(ToJ(axes[openIndex]), ToJ(a1), ToJ(a2), range);
                return line;
            case 2:
                var plane = world.CreateConstraint<PointOnPlane>(b1, b2);
                plane.Initialize(ToJ(axes[lockedIndex]), ToJ(a1), ToJ(a2));
                return plane;
            default:
                if (xMotion != JointMotion.Limited || yMotion != JointMotion.Limited || zMotion != JointMotion.Limited) return null;
                var distance = world.CreateConstraint<DistanceLimit>(b1, b2);
                distance.Initialize(ToJ(a1), ToJ(a2), new Jitter2.Dynamics.Constraints.LinearLimit(-1e6f, l));
                return distance;
        }
    }

    /// <summary>Rotation whose X, Y, Z are the joint's axis, secondary axis (made perpendicular) and their cross product.</summary>
    internal static Quaternion JointFrame(Vector3 axis, Vector3 secondary)
    {
        var x = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var forward = Vector3.Cross(x, secondary);
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        var up = Vector3.Cross(Vector3.Normalize(forward), x);
        return Rotations.LookRotation(forward, up);
    }

    void ApplyLimits()
    {
        _limitsDirty = false;
        if (_twist == null) return;
        // Joint angles run opposite to the library's twist (body 2 turning positively about the axis).
        switch (angularXMotion)
        {
            case JointMotion.Free:
                _twist.IsEnabled = false;
                break;
            case JointMotion.Locked:
                _twist.IsEnabled = true;
                _twist.Limit = AngularLimit.Fixed;
                break;
            default:
                float lo = Math.Clamp(lowAngularXLimit.Limit, -180f, 180f), hi = Math.Clamp(highAngularXLimit.Limit, -180f, 180f);
                if (hi < lo) (lo, hi) = (hi, lo);
                _twist.IsEnabled = true;
                _twist.Limit = AngularLimit.FromDegree(-hi, -lo);
                break;
        }
        if (angularYMotion == JointMotion.Free && angularZMotion == JointMotion.Free)
        {
            _swing.IsEnabled = false;
        }
        else
        {
            _swing.IsEnabled = true;
            // The ellipse's reference direction is the joint's Y: tilting the axis toward Y is a turn about Z.
            float alongY = SwingLimit(angularZMotion, angularZLimit.Limit);
            float alongZ = SwingLimit(angularYMotion, angularYLimit.Limit);
            _swing.SetLimits(new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(alongY)),
                new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(alongZ)));
        }
        WakeBodies();
    }

    static float SwingLimit(JointMotion motion, float degrees) => motion switch
    {
        JointMotion.Free => MaxSwing,
        JointMotion.Locked => MinSwing,
        _ => Math.Clamp(MathF.Abs(degrees) * Rotations.Deg2Rad, MinSwing, MaxSwing),
    };

    void ApplyDrive(float dt, int substeps)
    {
        _driveDirty = false;
        _driveStep = dt;
        if (_servo == null) return;
        float k = MathF.Max(0f, slerpDrive.PositionSpring) * ServoSpringScale;
        float c = MathF.Max(0f, slerpDrive.PositionDamper) * ServoSpringScale;
        bool allLocked = angularXMotion == JointMotion.Locked && angularYMotion == JointMotion.Locked && angularZMotion == JointMotion.Locked;
        if (k <= 0f && c <= 0f || allLocked)
        {
            _servo.IsEnabled = false;
            return;
        }
        float h = dt / MathF.Max(1, substeps);
        // Spring-damper as a soft constraint: error correction h·k/(c + h·k), compliance 1/(c + h·k).
        float denom = c + h * k;
        _servo.Bias = h * k / denom;
        _servo.Softness = 1f / denom;
        _servo.MaximumTorque = slerpDrive.MaximumForce >= float.MaxValue * 0.5f ? float.PositiveInfinity : MathF.Max(0f, slerpDrive.MaximumForce);
        // Target of this body relative to the connected one: rest · F · T⁻¹ · F⁻¹.
        var target = ToJUnit(_restRelative * _frame * Quaternion.Inverse(Quaternion.Normalize(targetRotation)) * Quaternion.Inverse(_frame));
        // Setting the target resets the servo's warm start, so only when it really changes.
        if (target != _servo.TargetRelativeOrientation) _servo.TargetRelativeOrientation = target;
        _servo.IsEnabled = true;
    }

    void WakeBodies()
    {
        PhysicsWorld.Wake(Parts[0].Body1);
        PhysicsWorld.Wake(Parts[0].Body2);
    }

    internal override void OnPreStep(float dt)
    {
        if (_limitsDirty) ApplyLimits();
        // The mapping depends on the step length: slow motion (a shorter step) must not soften the drive.
        if (_driveDirty || dt != _driveStep) ApplyDrive(dt, Parts[0].Body1.World.SubstepCount);
    }

    internal override void OnPostStep()
    {
        if (projectionMode == JointProjectionMode.None || _linear is not BallSocket) return;
        AnchorsNow(out var a1, out var a2);
        var error = a1 - a2;
        if (error.LengthSquared() <= projectionDistance * projectionDistance) return;
        var body = Parts[0].Body2;
        if (body.MotionType != MotionType.Dynamic) return;
        // Put the body back onto its anchor, keeping the allowed slack.
        float len = error.Length();
        body.Position += ToJ(error * ((len - projectionDistance) / len));
    }

    internal override Vector3 LinearImpulse => _linear switch
    {
        BallSocket s => ToN(s.Impulse),
        _ => Vector3.Zero,
    };

    internal override void OnTeardown()
    {
        _linear = null; _twist = null; _swing = null; _servo = null;
    }
}
