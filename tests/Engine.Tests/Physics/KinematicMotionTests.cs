/*
 * Checks the velocity computed for a kinematic turn, without running a scene.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class KinematicMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the same turn written as the negated quaternion
    public void A_small_turn_is_driven_the_short_way_whichever_sign_its_quaternion_has(bool negated)
    {
        var to = Rotations.FromEuler(0, 10, 0);
        if (negated) to = Quaternion.Negate(to);
        Assert.False(KinematicMotion.IsTeleport(Vector3.Zero, Quaternion.Identity, Vector3.Zero, to, 0.02f));
        KinematicMotion.Velocities(Vector3.Zero, Quaternion.Identity, Vector3.Zero, to, 0.02f, out _, out var angular);
        // 10° is 0.1745 rad, over 0.02 s about 8.73 rad/s. The long way round would be 350° and of
        // opposite sign.
        Assert.Equal(10f * Rotations.Deg2Rad / 0.02f, angular.Y, 2);
    }
}
