using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class JointTests
{
    static (PhysicsScene, PhysicsBody, Joint6) Pinned()
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, new Vector3(0.4f, 1f, 0.4f));
        b.UseGravity = false;
        b.AngularDrag = 0;
        b.MaxAngularVelocity = 50;
        var j = b.SceneObject.AddComponent<Joint6>();
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        return (s, b, j);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f, 10f)]  // the body turning -X about the joint axis twists toward the high limit
    [InlineData(1f, 0f, 0f, 30f)]   // and +X toward the low one
    [InlineData(0f, 0f, 1f, 20f)]   // swing about Z
    [InlineData(0f, 1f, 0f, 25f)]   // swing about Y
    public void AngularLimitsHoldUnderLoad(float tx, float ty, float tz, float limit)
    {
        var (s, b, j) = Pinned();
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
        j.LowAngularXLimit = new JointLimit(-30f);
        j.HighAngularXLimit = new JointLimit(10f);
        j.AngularYLimit = new JointLimit(25f);
        j.AngularZLimit = new JointLimit(20f);
        // About the weight of the body held out at arm's length, ten times over.
        var torque = new Vector3(tx, ty, tz) * 10f;
        float worst = 0;
        for (int i = 0; i < 150; i++)
        {
            b.AddTorque(torque);
            s.Step();
            worst = MathF.Max(worst, Rotations.Angle(Quaternion.Identity, b.Transform.Rotation));
        }
        // Limits engage once passed, so the first step over may overshoot by about one step's travel (~10° here).
        Assert.InRange(Rotations.Angle(Quaternion.Identity, b.Transform.Rotation), limit - 1.5f, limit + 1.5f);
        Assert.True(worst < limit + 8f, $"overshot to {worst}");
        var anchor = b.Transform.TransformPoint(j.Anchor);
        Assert.True(Vector3.Distance(anchor, new Vector3(0, 0.5f, 0)) < 0.03f, $"anchor drifted to {anchor}");
    }

    [Fact]
    public void LockedAxesHoldAHangingBodyAndFreeOnesLetItTurn()
    {
        var s = new PhysicsScene();
        var b = s.Box("arm", new Vector3(0.5f, 2, 0), new Vector3(1f, 0.2f, 0.2f));
        b.AngularDrag = 5f;
        var j = b.SceneObject.AddComponent<Joint6>();
        j.Anchor = new Vector3(-0.5f, 0, 0); // hinge at the arm's left end, about world Z
        j.Axis = Vector3.UnitZ;
        j.SecondaryAxis = Vector3.UnitY;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        s.Step(150);
        // Swung down under gravity and hanging still below the hinge.
        Assert.True(Vector3.Distance(b.WorldCenterOfMass, new Vector3(0, 1.5f, 0)) < 0.05f, $"{b.WorldCenterOfMass}");
        Assert.True(MathF.Abs(b.Transform.Forward.Z) > 0.99f, "turned only about the hinge");
    }

    [Theory]
    [InlineData(100f, 10f, 0.02)]
    [InlineData(250f, 0f, 0.02)]
    [InlineData(100f, 10f, 0.005)] // the step shortened after the joint was made (slow motion)
    public void SlerpDriveSpringDeflectsByTorqueOverSpring(float spring, float damper, double stepAfterSetUp)
    {
        var (s, b, j) = Pinned();
        j.Anchor = Vector3.Zero;
        j.SlerpDrive = new SlerpDrive(spring, damper);
        s.Step();
        s.World.Clock.FixedDeltaTime = stepAfterSetUp;
        const float torque = 10f;
        for (int i = 0; i < 300; i++)
        {
            b.AddTorque(new Vector3(0, torque, 0));
            s.Step();
        }
        Assert.Equal(torque / spring * Rotations.Rad2Deg, Rotations.Angle(Quaternion.Identity, b.Transform.Rotation), 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SlerpDriveTurnsTheBodyToItsTargetRotation(bool freedAfterTheDriveWasSet)
    {
        var (s, b, j) = Pinned();
        j.Anchor = Vector3.Zero;
        var target = Rotations.AngleAxis(40f, Vector3.UnitY);
        // Locked, the drive has nothing to turn; freeing the axes afterwards must switch it on.
        if (freedAfterTheDriveWasSet) j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        else j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Free;
        j.SlerpDrive = new SlerpDrive(200f, 20f);
        j.TargetRotation = target;
        if (freedAfterTheDriveWasSet)
        {
            s.Step(5);
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Free;
        }
        s.Step(150);
        // The target is in joint space and inverted (see Joint6): the body turns the opposite way in that frame.
        Assert.True(Rotations.Angle(Quaternion.Inverse(target), b.Transform.Rotation) < 3f,
            $"at {Rotations.Angle(Quaternion.Inverse(target), b.Transform.Rotation)} degrees");
    }

    [Theory]
    [InlineData(true, -74f, 0f)] // captured in the bind pose: measured from, and driven back to, it
    [InlineData(false, 0f, 74f)] // not captured: the pose at the first step is the rest
    public void AJointKeepsTheRestFrameItWasSetUpIn(bool captureAtSetUp, float firstTwist, float restAngle)
    {
        var s = new PhysicsScene();
        var chest = s.Box("chest", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), kinematic: true);
        var arm = s.Box("arm", new Vector3(0.5f, 0, 0), new Vector3(0.6f, 0.1f, 0.1f));
        arm.UseGravity = false;
        var j = arm.SceneObject.AddComponent<Joint6>();
        j.ConnectedBody = chest;
        j.Anchor = new Vector3(-0.3f, 0, 0);
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.SlerpDrive = new SlerpDrive(200f, 20f);
        if (captureAtSetUp) j.CaptureRestPose();
        // An animator turns the arm about the joint axis before physics first runs.
        arm.Transform.Rotation = Rotations.AngleAxis(74f, Vector3.UnitX);
        s.Step();
        // One step of the drive has already turned it back a little.
        Assert.InRange(j.CurrentTwist, firstTwist - 1f, firstTwist + 8f);
        s.Step(150);
        Assert.InRange(Rotations.Angle(Quaternion.Identity, arm.Transform.Rotation), restAngle - 3f, restAngle + 3f);
    }

    [Fact]
    public void AShrunkenJointedLimbStaysOnItsSocketAndTurnsSanely()
    {
        var s = new PhysicsScene();
        var chest = s.Box("chest", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), kinematic: true);
        // The limb's object sits at its socket; its collider reaches out from there, like a bone's.
        var limb = new SceneObject("limb");
        limb.Transform.Position = new Vector3(0.2f, 0, 0);
        var box = limb.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.3f, 0, 0);
        box.Size = new Vector3(0.6f, 0.1f, 0.1f);
        var body = limb.AddComponent<PhysicsBody>();
        body.Mass = 2f;
        var j = limb.AddComponent<Joint6>();
        j.ConnectedBody = chest;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        s.Step(20);

        limb.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        s.Step();
        float worst = 0;
        for (int i = 0; i < 30; i++)
        {
            s.Step();
            worst = MathF.Max(worst, Vector3.Distance(limb.Transform.Position, new Vector3(0.2f, 0, 0)));
        }
        Assert.True(worst < 0.02f, $"the stub left its socket by {worst} m");

        // A twist of 0.01 N·m·s turns a 2 kg ball of 2 cm at 31 rad/s; the 6 mm stub must not turn faster.
        body.AddTorque(new Vector3(0.01f, 0, 0), ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Length() <= 0.01f / (0.4f * 2f * 0.02f * 0.02f) * 1.01f, $"spun at {body.AngularVelocity}");
    }

    [Fact]
    public void JoinedBodiesDoNotCollideAndAFixedJointWelds()
    {
        var s = new PhysicsScene();
        s.Ground();
        var a = s.Box("a", new Vector3(0, 2, 0), Vector3.One);
        var b = s.Box("b", new Vector3(0.9f, 2, 0), Vector3.One); // overlapping a: only a joint keeps them calm
        var weld = b.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        s.Step(150);
        Assert.Equal(0.9f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 2);
        Assert.True(Rotations.Angle(a.Transform.Rotation, b.Transform.Rotation) < 2f);
        Assert.InRange(a.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Two_joints_between_the_same_bodies_keep_them_apart_until_the_last_goes()
    {
        var s = new PhysicsScene();
        var a = s.Box("a", new Vector3(0, 2, 0), Vector3.One);
        var b = s.Box("b", new Vector3(0.8f, 2, 0), Vector3.One); // overlapping: only their joints keep them calm
        a.UseGravity = b.UseGravity = false;
        // Free joints hold nothing: all they do here is switch off the pair's contacts.
        var first = b.SceneObject.AddComponent<Joint6>();
        first.ConnectedBody = a;
        var second = a.SceneObject.AddComponent<Joint6>();
        second.ConnectedBody = b;
        float Apart() => Vector3.Distance(a.Transform.Position, b.Transform.Position);

        s.Step(20);
        Assert.Equal(0.8f, Apart(), 3);
        SceneObject.Destroy(first);
        s.Step(20);
        Assert.Equal(0.8f, Apart(), 3);
        SceneObject.Destroy(second);
        s.Step(20);
        Assert.True(Apart() > 0.95f, $"still overlapping, {Apart()} apart");
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(500f, true)]
    public void AJointBreaksAboveItsBreakForce(float pull, bool breaks)
    {
        var s = new PhysicsScene();
        var b = s.Box("b", Vector3.Zero, Vector3.One);
        b.UseGravity = false;
        var weld = b.SceneObject.AddComponent<FixedJoint>();
        weld.BreakForce = 200f;
        for (int i = 0; i < 10; i++)
        {
            b.AddForce(new Vector3(pull, 0, 0));
            s.Step();
        }
        Assert.Equal(breaks, b.GetComponent<FixedJoint>() == null);
        Assert.Equal(breaks, b.Transform.Position.X > 0.05f);
    }
}
