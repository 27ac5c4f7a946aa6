/*
 * Drops a character into a ragdoll by hand and prints, frame by frame, how its left upper arm
 * moves against the chest, with the joint and rigidbody state beside it. It asserts nothing, so a
 * run passes unless something throws, and its result is the text sent to the test output.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Xunit.Abstractions;

namespace Lanternfall.Game.Tests.Ragdoll;

public class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-6f, 1.0f)]
    public void Scratch(float x, float at)
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(x, 0.02f, 0));
        // Stops one sixtieth of a second short of the given time, so an input of 0.5 switches to
        // the ragdoll at about 0.483 s.
        world.Seconds(at - 1f / 60f);
        c.Controller.GoRagdoll("manual");
        for (int i = 0; i < 100; i++)
        {
            world.Frames(1);
            // The x = 0 case prints no line, and the other goes quiet once the clock passes 2.1 s;
            // the frames still run to the end.
            if (Time.Now > 2.1f || x == 0) continue;
            var arm = c.Bone(HumanBone.LeftUpperArm);
            output.WriteLine($"t {Time.Now:F3} arm-chest {Vector3.Distance(arm.transform.Position, c.Bone(HumanBone.Chest).transform.Position):F3} built {arm.joint.IsBuilt} y {arm.transform.Position.Y:F2} v {arm.rigidbody.Velocity.Length():F2} kin {arm.rigidbody.IsKinematic} spring {arm.joint.SlerpDrive.PositionSpring:F1}");
            continue;
            var fast = Kettlebay.Ragdoll.humanBones.Select(b => c.Bone(b)).OrderByDescending(e => e.rigidbody.Velocity.Length() + e.rigidbody.AngularVelocity.Length()).First();
            output.WriteLine($"t {Time.Now:F3} {c.State} hips v {c.Ragdoll.RootBone().rigidbody.Velocity.Length():F3} y {c.Hips.Position.Y:F2} fastest {fast.bone.bone} v {fast.rigidbody.Velocity.Length():F2} w {fast.rigidbody.AngularVelocity.Length():F2} at {fast.transform.Position.Y:F2} fd {c.Controller.fallDecay:F3}");
        }
    }
}
