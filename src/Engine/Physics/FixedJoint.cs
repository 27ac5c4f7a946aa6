/*
 * Joins two bodies with a ball socket that pins their anchors and a fixed angle that stops
 * relative turning, both made in Build and read for impulses until teardown.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>Welds this object's body to the connected body (or the world) in the pose they have when it is made.</summary>
public sealed class FixedJoint : PhysicsJoint
{
    BallSocket _socket;
    FixedAngle _angle;

    internal override void Build(Jitter2.World world, RigidBody body1, RigidBody body2, Vector3 anchor2World, Vector3 anchor1World)
    {
        _socket = world.CreateConstraint<BallSocket>(body1, body2);
        _socket.Initialize(ToJ(anchor2World));
        // Initialize gives both bodies the one anchor, so a differing body1 anchor must be set
        // afterwards.
        if (anchor1World != anchor2World) _socket.Anchor1 = ToJ(anchor1World);
        _angle = world.CreateConstraint<FixedAngle>(body1, body2);
        // The relative orientation at this call becomes the one held.
        _angle.Initialize();
        Parts.Add(_socket);
        Parts.Add(_angle);
    }

    internal override Vector3 LinearImpulse => _socket != null ? ToN(_socket.Impulse) : Vector3.Zero;
    internal override Vector3 AngularImpulse => _angle != null ? ToN(_angle.Impulse) : Vector3.Zero;

    /// <summary>
    /// With the references cleared, both impulses read zero until the next Build.
    /// </summary>
    internal override void OnTeardown() { _socket = null; _angle = null; }
}
