using System.Numerics;
using Jitter2.Dynamics;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// A body's motion as a step begins (after our own moves and forces, before the solver): what a contact begun in the
/// step saw coming. The library reports a new contact after solving it, when a fast approach is already slowed.
/// </summary>
internal struct StartMotion
{
    Vector3 _linear, _angular, _centerOfMass;

    public void Take(RigidBody body)
    {
        _linear = ToN(body.Velocity);
        _angular = ToN(body.AngularVelocity);
        _centerOfMass = ToN(body.Position);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public readonly Vector3 At(Vector3 point) => _linear + Vector3.Cross(_angular, point - _centerOfMass);
}
