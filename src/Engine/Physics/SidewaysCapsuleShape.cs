using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lanternfall.Engine;

/// <summary>
/// A capsule lying along its local X or Z axis. The library's capsule stands along Y; a sideways one would sit in
/// a rotated wrapper shape, and every support query would go through its rotation (13 % more per step on a chain
/// of sideways limbs). This one answers along its own axis.
/// </summary>
internal sealed class SidewaysCapsuleShape : RigidBodyShape
{
    readonly float _radius, _halfLength;
    /// <summary>0 = X, 2 = Z.</summary>
    readonly int _axis;

    public SidewaysCapsuleShape(float radius, float length, int axis)
    {
        _radius = radius;
        _halfLength = 0.5f * length;
        _axis = axis;
        UpdateWorldBoundingBox();
    }

    JVector Axis => _axis == 0 ? JVector.UnitX : JVector.UnitZ;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The far cap's centre, then the radius toward the direction (as the library's capsule does along Y).
        float along = _axis == 0 ? direction.X : direction.Z;
        result = JVector.Normalize(direction) * _radius + Axis * (along >= 0 ? _halfLength : -_halfLength);
    }

    public override void GetCenter(out JVector point) => point = JVector.Zero;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var tip = JVector.Transform(Axis * _halfLength, orientation);
        var extent = JVector.Abs(tip) + new JVector(_radius, _radius, _radius);
        box = new JBoundingBox(position - extent, position + extent);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // The upright capsule's, with its Y axis put where ours lies.
        new CapsuleShape(_radius, 2f * _halfLength).CalculateMassInertia(out var upright, out com, out mass);
        float along = upright.M22, across = upright.M11;
        inertia = _axis == 0
            ? new JSymmetricMatrix(along, 0, 0, across, 0, across)
            : new JSymmetricMatrix(across, 0, 0, across, 0, along);
    }
}
