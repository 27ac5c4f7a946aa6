/*
 * Checks what a body keeps when it turns kinematic and dynamic again between two steps: velocity
 * and pending forces if it was not moved, the speed of the motion if it was moved a little, and no
 * speed after a jump of more than a metre. The switch back comes before the step, except in the
 * case that leaves the body kinematic.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>A body switched kinematic and back around a teleport, every step, as a ragdoll following its animation is.</summary>
public class KinematicSwitchTests
{
    [Fact]
    public void SwitchingThereAndBackBetweenStepsKeepsVelocityAndForces()
    {
        var s = new PhysicsScene();
        var body = s.Box("b", new Vector3(0, 10, 0), Vector3.One);
        body.AngularDrag = 0;
        for (int i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(2, 0, 0));
            // Switched after the force is added and before the step uses it, so a switch that
            // dropped pending forces would leave X at 0 instead of ½ * 2 * 1² = 1 m.
            body.IsKinematic = true;
            body.IsKinematic = false;
            s.Step();
        }
        // One second of free fall with a push of 2 m/s² along X.
        Assert.InRange(body.Position.Y, 10f - 4.905f - 0.15f, 10f - 4.905f + 0.15f);
        Assert.InRange(body.Position.X, 0.9f, 1.1f);
        Assert.InRange(body.Velocity.Y, -9.81f - 0.3f, -9.81f + 0.3f);
    }

    [Fact]
    public void ABodyTeleportedAsKinematicEachStepLeavesWithTheSpeedOfItsMotion()
    {
        var s = new PhysicsScene();
        var body = s.Box("b", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        var target = Vector3.Zero;
        for (int i = 0; i < 20; i++)
        {
            target += new Vector3(2f * 0.02f, 0, 0);
            body.IsKinematic = true;
            body.Transform.Position = target;
            body.MovePosition(target);
            body.IsKinematic = false;
            s.Step();
            Assert.InRange(body.Velocity.X, 1.9f, 2.1f);
        }
        Assert.InRange(body.Position.X, target.X - 0.01f, target.X + 0.01f);
        // No more placing and no gravity: the body has to coast on the speed it was left with.
        s.Step(10);
        Assert.InRange(body.Velocity.X, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMoveOfMoreThanAMetreInOneStepIsATeleportWithoutSpeed(bool switchedBack)
    {
        var s = new PhysicsScene();
        var body = s.Box("b", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        // Spans x = 1.25 to 1.75, right in the path from 0 to 3, to reveal a body that is swept
        // along instead of placed.
        var loose = s.Box("loose", new Vector3(1.5f, 0, 0), Vector3.One * 0.5f);
        loose.UseGravity = false;
        s.Step();
        var target = new Vector3(3, 0, 0);
        body.IsKinematic = true;
        body.MovePosition(target);
        body.IsKinematic = !switchedBack;
        s.Step();
        // Taken as motion, 3 m in one 0.02 s step would be 150 m/s.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(target, body.Transform.Position);
        // Nothing on the way was swept aside.
        s.Step(5);
        Assert.True(loose.Velocity.Length() < 0.01f, $"the box in between moves at {loose.Velocity}");
        Assert.InRange(body.Position.X, 2.99f, 3.01f);
    }
}
