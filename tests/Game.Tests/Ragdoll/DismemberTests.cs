/*
 * Cuts bones off a character's ragdoll and puts them back, reading the outcome from the local
 * scale of each bone and of its followTarget, from BoneDismembered, from the collider's layer and
 * from the joint's spring. Every test builds its own RagdollWorld and character, so no cut carries
 * over from one to the next. DismemberBone takes the bone and a delay counted in physics steps;
 * with a delay of 0 the tests read the result at once, without running a frame.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>Limbs shrink away on both copies and come back at the size they had.</summary>
public class DismemberTests
{
    /// <summary>
    /// Compared for exact equality, so a cut has to set this scale outright rather than shrink
    /// toward it.
    /// </summary>
    static readonly Vector3 Gone = new(DismembermentModule.DismemberedScale);

    [Fact]
    public void Cutting_an_upper_arm_takes_the_lower_arm_on_both_copies_and_repair_restores_each_scale_it_had()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        var upper = c.Bone(HumanBone.LeftUpperArm);
        var lower = c.Bone(HumanBone.LeftLowerArm);
        // A scale other than one on both copies tells a repair that restores the saved size from
        // one that simply resets to one.
        upper.transform.LocalScale = upper.followTarget.transform.LocalScale = new Vector3(1.1f);

        c.Ragdoll.DismemberBone(upper, 0);
        // Only the upper arm was passed in, so the lower arm's two entries show that the cut
        // travels down the limb.
        foreach (var e in new[] { upper, lower, upper.followTarget, lower.followTarget }) Assert.Equal(Gone, e.transform.LocalScale);
        Assert.True(c.Ragdoll.BoneDismembered(HumanBone.LeftUpperArm) && c.Ragdoll.BoneDismembered(HumanBone.LeftLowerArm));
        Assert.Equal(PhysicsLayers.IgnoreRaycast, lower.collider.SceneObject.Layer);
        Assert.Equal(Vector3.One, c.Bone(HumanBone.RightUpperArm).transform.LocalScale);

        // Repairing by bone reaches that bone alone: the lower arm stays cut until RepairBones
        // below brings back whatever is left.
        c.Ragdoll.RepairBone(HumanBone.LeftUpperArm);
        Assert.Equal(new Vector3(1.1f), upper.transform.LocalScale);
        Assert.Equal(new Vector3(1.1f), upper.followTarget.transform.LocalScale);
        Assert.Equal(Gone, lower.transform.LocalScale);
        Assert.True(c.Ragdoll.BoneDismembered(HumanBone.LeftLowerArm));

        c.Ragdoll.RepairBones();
        Assert.Equal(Vector3.One, lower.transform.LocalScale);
        Assert.Equal(Vector3.One, lower.followTarget.transform.LocalScale);
        Assert.Equal(Kettlebay.Ragdoll.layer, lower.collider.SceneObject.Layer);
        Assert.False(c.Ragdoll.BoneDismembered(HumanBone.LeftLowerArm));
    }

    [Fact]
    public void A_lower_leg_goes_alone_the_trunk_never_and_a_delayed_cut_waits_its_physics_steps()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        c.Ragdoll.DismemberBone(c.Bone(HumanBone.RightLowerLeg), 0);
        Assert.Equal(Vector3.One, c.Bone(HumanBone.RightUpperLeg).transform.LocalScale);
        Assert.False(c.Ragdoll.BoneDismembered(HumanBone.RightUpperLeg));

        // A cut of the chest is refused without an error, leaving both its scale and its flag as
        // they were.
        c.Ragdoll.DismemberBone(c.Bone(HumanBone.Chest), 0);
        Assert.Equal(Vector3.One, c.Bone(HumanBone.Chest).transform.LocalScale);
        Assert.False(c.Ragdoll.BoneDismembered(HumanBone.Chest));

        c.Ragdoll.DismemberBone(c.Bone(HumanBone.Head), 3);
        // No frame runs between the request and this reading, so the count is the one at which the
        // delay of 3 starts.
        long steps = world.World.Clock.PhysicsStepCount;
        Assert.False(c.Ragdoll.BoneDismembered(HumanBone.Head));
        while (world.World.Clock.PhysicsStepCount < steps + 3) world.Frames(1);
        // The loop ends with the third step done; one more frame lets a cut that is carried out
        // just after that step show.
        world.Frames(1);
        Assert.True(c.Ragdoll.BoneDismembered(HumanBone.Head));
    }

    [Fact]
    public void A_dismembered_limb_gets_no_joint_spring_while_the_rest_still_follows_and_its_stub_stays_at_its_socket()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.3f);
        c.Controller.GoRagdoll("manual");
        // Cut while the fall has only begun, so the second that follows covers joints being driven
        // with the limb already gone.
        c.Ragdoll.DismemberBone(c.Bone(HumanBone.LeftUpperLeg), 0);
        world.Seconds(1f);
        var leg = c.Bone(HumanBone.LeftUpperLeg);
        Assert.Equal(0f, leg.joint.SlerpDrive.PositionSpring);
        Assert.True(c.Bone(HumanBone.RightUpperLeg).joint.SlerpDrive.PositionSpring > 0f);
        // The shrunken stub stays at its socket on the hips (the leg's root, 0.1 m aside and 0.06 m below).
        var socket = c.Hips.TransformPoint(new Vector3(-0.1f, -0.06f, 0f));
        Assert.True(Vector3.Distance(leg.transform.Position, socket) < 0.03f, $"the stub is {Vector3.Distance(leg.transform.Position, socket):F3} m off its socket");
    }
}
