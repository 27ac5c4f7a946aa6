/*
 * Runs the real humanoid content through an engine world in fixed steps of a sixtieth of a second
 * and checks the results. Each test gets a new world, content library and body from Spawn, sets
 * animator parameters, lets Run advance the frames, then reads states, bones or root motion.
 * Parameters take effect only as frames run, so a Run stands between setting one and checking its
 * result.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Animation;

/// <summary>The shipped humanoid: its rig, bone map, controller and clips work together.</summary>
public class HumanoidContentTests
{
    const double Frame = 1.0 / 60.0;

    static (World World, SceneObject Body, Animator Animator) Spawn()
    {
        var world = new World();
        var lib = world.AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        var body = lib.Instantiate("Characters/Humanoid");
        return (world, body, body.GetComponent<Animator>());
    }

    static void Run(World world, float seconds)
    {
        // Rounds before the cast, because a product just under a whole number would otherwise lose
        // a frame; 2.5 s gives 150 frames.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) world.RunFrame(Frame);
    }

    [Fact]
    public void EveryMappedBoneIsInTheRigAndThePhysicsBonesHangTogether()
    {
        var (_, body, animator) = Spawn();
        var map = animator.BoneMap;
        Assert.NotNull(map);
        foreach (var entry in map.bones)
        {
            var bone = animator.GetBoneTransform(entry.bone);
            Assert.NotNull(bone);
            // The enum name must equal the rig object's name, so renaming either one alone fails
            // here.
            Assert.Equal(entry.bone.ToString(), bone.Name);
        }
        // Limbs hang from the trunk as a ragdoll expects: arms from the chest, legs from the hips.
        var chest = animator.GetBoneTransform(HumanoidBone.Chest);
        var hips = animator.GetBoneTransform(HumanoidBone.Hips);
        Assert.True(animator.GetBoneTransform(HumanoidBone.LeftUpperArm).IsChildOf(chest));
        Assert.True(animator.GetBoneTransform(HumanoidBone.RightLowerLeg).IsChildOf(hips));
        Assert.True(animator.GetBoneTransform(HumanoidBone.Head).Position.Y > 1.4f);
        Assert.Same(body.Transform, animator.Transform);
    }

    [Theory]
    [InlineData("Waving", "Waving")]
    [InlineData("Offensive Idle", "Offensive Idle")]
    [InlineData("Goalkeeper Idle", "Goalkeeper Idle")]
    [InlineData("BackTrigger", "GetUpFromBack")]
    [InlineData("FrontTrigger", "GetUpFromFront")]
    public void GameTriggersLeadToTheirStatesAndIdleLeadsBack(string trigger, string state)
    {
        // The first 0.1 s (6 frames) lets the controller reach Locomotion; each later half second
        // leaves time for the transition to end, since the current state is compared exactly.
        var (world, _, animator) = Spawn();
        Run(world, 0.1f);
        Assert.Equal("Locomotion", animator.GetCurrentStateInfo().Name);
        animator.SetTrigger(trigger);
        Run(world, 0.5f);
        Assert.Equal(state, animator.GetCurrentStateInfo().Name);
        animator.SetTrigger("Idle");
        Run(world, 0.5f);
        Assert.Equal("Locomotion", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void GetUpEndsStandingInLocomotion()
    {
        var (world, _, animator) = Spawn();
        animator.SetTrigger("BackTrigger");
        Run(world, 0.2f);
        var hips = animator.GetBoneTransform(HumanoidBone.Hips);
        Assert.True(hips.Position.Y < 0.3f, "starts lying down");
        Run(world, 2.5f); // the game counts 2.5 s for a get-up
        Assert.Equal("Locomotion", animator.GetCurrentStateInfo().Name);
        // The state name alone could match while a blend is still under way, so the transition
        // must be over too.
        Assert.False(animator.IsInTransition);
        Assert.True(hips.Position.Y > 0.9f, "ends standing");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1.4f)]
    [InlineData(2f, 3.6f)]
    public void SpeedSetsTheRootMotionOfLocomotion(float speed, float metresPerSecond)
    {
        var (world, body, animator) = Spawn();
        var probe = body.AddComponent<RootMotionProbe>();
        animator.SetFloat("Speed", speed);
        Run(world, 0.5f);
        // Drops what the first half second gathered, so only steady motion is measured: speed 1
        // must give 1.4 * 2 = 2.8 along Z, compared to one decimal.
        probe.Total = Vector3.Zero;
        Run(world, 2f);
        Assert.Equal(metresPerSecond * 2f, probe.Total.Z, 1);
        // The travel shows up in the probe's total while the body stays at the origin.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void RagdollCopyLooksUpBonesButIsNeverPosed()
    {
        var (world, _, _) = Spawn();
        var copy = ContentLibrary.Current.Instantiate("Characters/HumanoidRagdoll");
        var animator = copy.GetComponent<Animator>();
        Assert.False(animator.Enabled);
        var arm = animator.GetBoneTransform(HumanoidBone.LeftUpperArm);
        // Taken before any frame runs; a working animator would have half a second to change it.
        var rest = arm.LocalRotation;
        Run(world, 0.5f);
        Assert.Equal(rest, arm.LocalRotation);
        Assert.NotNull(animator.GetBoneTransform(HumanoidBone.RightLowerLeg));
    }
}
