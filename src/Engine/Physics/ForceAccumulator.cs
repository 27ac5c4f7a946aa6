using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Forces and torques added between steps. Continuous ones are integrated by us at the start of the next step
/// (the library drops forces on a body's first step); impulses and velocity changes apply at once.
/// </summary>
internal struct ForceAccumulator
{
    Vector3 _acceleration, _angularAcceleration, _torque;

    public void AddForce(RigidBody sim, float mass, Vector3 force, ForceMode mode)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: sim.Velocity += ToJ(force / mass); break;
            case ForceMode.VelocityChange: sim.Velocity += ToJ(force); break;
        }
        sim.SetActivationState(true);
    }

    public void AddForceAtPosition(RigidBody sim, float mass, Vector3 force, Vector3 position, ForceMode mode)
    {
        if (!IsFinite(force)) return;
        // As an impulse or a force, both at the point: the lever arm from the centre of mass turns the body.
        var f = mode is ForceMode.Force or ForceMode.Impulse ? force : force * mass;
        var arm = Vector3.Cross(position - ToN(sim.Position), f);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            _acceleration += f / mass;
            _torque += arm;
        }
        else
        {
            sim.Velocity += ToJ(f / mass);
            sim.AngularVelocity += JVector.Transform(ToJ(arm), sim.Data.InverseInertiaWorld);
        }
        sim.SetActivationState(true);
    }

    public void AddTorque(RigidBody sim, Vector3 torque, ForceMode mode)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: sim.AngularVelocity += JVector.Transform(ToJ(torque), sim.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: sim.AngularVelocity += ToJ(torque); break;
        }
        sim.SetActivationState(true);
    }

    public void Apply(RigidBody sim, float dt)
    {
        if (_acceleration != Vector3.Zero)
        {
            sim.Velocity += ToJ(_acceleration * dt);
            _acceleration = Vector3.Zero;
        }
        if (_torque != Vector3.Zero)
        {
            sim.AngularVelocity += JVector.Transform(ToJ(_torque * dt), sim.Data.InverseInertiaWorld);
            _torque = Vector3.Zero;
        }
        if (_angularAcceleration != Vector3.Zero)
        {
            sim.AngularVelocity += ToJ(_angularAcceleration * dt);
            _angularAcceleration = Vector3.Zero;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
