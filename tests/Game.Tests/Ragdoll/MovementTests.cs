/*
 * Exercises the upright character: root motion carries its mover, a deep drop turns it into a
 * ragdoll, and bodies arriving fast are let through the mover. SetMovementSpeed picks the gait and
 * the world is then stepped, while positions, the controller's state log and the link between
 * mover and ragdoll give the result. For fast bodies the link records a pair in
 * charControllerIgnorePairs and has physics ignore the contact; the pair is dropped once the body
 * has been gone for characterControllerIgnoreTime. The tests therefore check both the ignore flag
 * and the list.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The character walks by root motion, ragdolls in free fall, and lets fast bodies through to its bones.</summary>
public class MovementTests
{
    [Theory]
    [InlineData(5f, true)]
    [InlineData(2f, false)]
    public void Walking_off_a_ledge_ragdolls_in_free_fall_only_when_the_drop_is_deep(float height, bool ragdolls)
    {
        var world = new RagdollWorld();
        // The ledge runs from z = -4 to z = 0 with its top at the given height, so the character
        // starts 2.6 m from the edge.
        world.Box("Ledge", new Vector3(0, height / 2f, -2f), new Vector3(3f, height, 4f));
        var c = world.Character(new Vector3(0, height + 0.02f, -2.6f));
        world.Seconds(0.3f);
        c.Movement.SetMovementSpeed(1f);
        world.Seconds(3.5f);
        // Proves that the walker really left the ledge; without it, the shallow case would pass
        // for a character that never moved.
        Assert.True(c.Controller.Transform.Position.Z > 0.5f, $"the walker is at {c.Controller.Transform.Position}");
        Assert.Equal(ragdolls, c.Controller.stateChanges.Any(s => s.Reason == "free fall"));
        if (!ragdolls)
        {
            Assert.Equal(RagdollControllerState.Animated, c.State);
            Assert.InRange(c.Controller.Transform.Position.Y, -0.05f, 0.1f);
        }
    }

    [Fact]
    public void A_frames_root_motion_is_applied_once_however_many_physics_steps_the_frame_runs()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        c.Movement.SetMovementSpeed(1f);
        world.Seconds(1f);
        float start = c.Controller.Transform.Position.Z;
        // The frames below are run directly on the engine's world, with a length of their own, so
        // it has to be made the current one first.
        world.World.MakeCurrent();
        // Slow frames: three physics steps each.
        for (int i = 0; i < 40; i++) world.World.RunFrame(0.06);
        float walked = c.Controller.Transform.Position.Z - start;
        // 40 frames of 0.06 s are 2.4 s, which at 1.4 m/s is 3.36 m, give or take 15 percent.
        // Motion applied again in each of the three steps would come to about 10 m.
        Assert.InRange(walked, 1.4f * 2.4f * 0.85f, 1.4f * 2.4f * 1.15f);
    }

    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(0f, 5f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2f, 2f)]
    [InlineData(3.6f, 2f)]
    public void The_fall_decay_rate_follows_the_speed_table_with_speeds_outside_it_taking_the_nearest_entry(float speed, float rate)
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        Assert.Equal(rate, c.Link.FallDecaySpeedFor(speed));
        // The same speed now goes in through the movement component, and one frame is enough for
        // the link to hand the rate to the controller.
        c.Movement.SetMovementSpeed(speed);
        world.Frames(1);
        Assert.Equal(rate, c.Controller.fallSpeed);
    }

    [Fact]
    public void An_empty_fall_decay_table_leaves_the_fall_to_the_profiles_rate()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        c.Link.fallDecaySpeeds = [];
        c.Movement.SetMovementSpeed(1f);
        world.Frames(2);
        // -1 is no rate but the mark that the table gave none, so the profile's own applies.
        Assert.Equal(-1f, c.Controller.fallSpeed);
    }

    [Fact]
    public void A_fast_body_passes_the_mover_and_its_contact_returns_only_once_it_has_left_for_the_ignore_time()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        var box = world.Box("Fast", new Vector3(0, 0.5f, 2.5f), new Vector3(0.3f), 2f);
        var collider = box.GetComponent<BoxCollider>();
        // At 8 m/s the box covers the 2.5 m to the character in about 0.3 s, well within the 0.6 s
        // run below.
        box.GetComponent<PhysicsBody>().Velocity = new Vector3(0, 0, -8f);
        world.Seconds(0.6f);
        var mover = c.Movement.characterController;
        Assert.True(Physics.GetIgnoreCollision(mover, collider), "the mover still blocks the fast box");
        // Bring the box to rest inside the detector, next to the feet: the mover must not take it back while it is there.
        box.GetComponent<PhysicsBody>().Position = c.Controller.Transform.Position + new Vector3(0.3f, 0.15f, 0.3f);
        box.GetComponent<PhysicsBody>().Velocity = Vector3.Zero;
        // Longer than the whole ignore time, so this shows that the time does not run out while
        // the body is still inside.
        world.Seconds(c.Link.characterControllerIgnoreTime + 1f);
        Assert.True(Physics.GetIgnoreCollision(mover, collider), "the contact came back while the box lay inside");
        box.GetComponent<PhysicsBody>().Position = new Vector3(6f, 0.15f, 6f);
        // Half a second before the ignore time is up the pair must still hold; the extra second
        // below goes half a second past it.
        world.Seconds(c.Link.characterControllerIgnoreTime - 0.5f);
        Assert.True(Physics.GetIgnoreCollision(mover, collider));
        world.Seconds(1f);
        Assert.False(Physics.GetIgnoreCollision(mover, collider));
        Assert.Empty(c.Link.charControllerIgnorePairs);
    }

    [Fact]
    public void A_fast_body_destroyed_inside_the_detector_does_not_keep_its_ignore_for_good()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        var box = world.Box("Fast", new Vector3(0.75f, 1.0f, 0f), new Vector3(0.1f), 1f);
        box.GetComponent<PhysicsBody>().Velocity = new Vector3(-8f, 0f, 0f);
        // One frame is enough for the detector to take the box in, and the next assert makes sure
        // the pair exists before the box is destroyed.
        world.Frames(1);
        Assert.NotEmpty(c.Link.charControllerIgnorePairs);
        SceneObject.Destroy(box);
        // The box can no longer move out of the detector, so its pair has to expire without that.
        world.Seconds(c.Link.characterControllerIgnoreTime + 0.5f);
        Assert.Empty(c.Link.charControllerIgnorePairs);
    }

    [Fact]
    public void A_body_that_knocks_the_character_down_and_leaves_while_it_lies_is_blocked_by_the_mover_again_after_the_get_up()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        var box = world.Box("Fast", new Vector3(0, 1.3f, 2f), new Vector3(0.3f), 3f);
        var collider = box.GetComponent<BoxCollider>();
        // Over the 0.2 s that 2 m take at 10 m/s, gravity pulls the box down by about 0.2 m, which
        // the upward 1 m/s makes up for, so it arrives at chest height.
        box.GetComponent<PhysicsBody>().Velocity = new Vector3(0, 1f, -10f);
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Falling, 1f), "the box did not knock the character down");
        // It leaves while the character is down, so while the mover and its detector are switched off.
        world.Seconds(0.3f);
        box.GetComponent<PhysicsBody>().Position = new Vector3(6f, 0.15f, 6f);
        box.GetComponent<PhysicsBody>().Velocity = Vector3.Zero;
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Animated, 15f), "no get-up");
        // The ignore time is allowed in full after the get-up, so the wait may begin only once the
        // detector is back on.
        world.Seconds(c.Link.characterControllerIgnoreTime + 0.5f);
        Assert.False(Physics.GetIgnoreCollision(c.Movement.characterController, collider), "the mover still lets the box through");
        Assert.Empty(c.Link.charControllerIgnorePairs);
    }

    [Fact]
    public void A_slow_body_is_blocked_by_the_mover_as_usual()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        var box = world.Box("Slow", new Vector3(0, 0.5f, 2f), new Vector3(0.3f), 2f);
        box.GetComponent<PhysicsBody>().Velocity = new Vector3(0, 0, -2f);
        world.Seconds(1f);
        Assert.False(Physics.GetIgnoreCollision(c.Movement.characterController, box.GetComponent<BoxCollider>()));
        Assert.Equal(RagdollControllerState.Animated, c.State);
    }

    [Fact]
    public void Root_motion_moves_the_mover_evenly_though_frames_and_physics_steps_differ_in_length()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        // With the animator off, the motion handed in below is the only root motion the mover
        // gets.
        c.Movement.anim.Enabled = false;
        // A steady 1.5 m/s delivered per 1/60 s frame; the physics steps are 1/50 s, so every fifth step follows
        // two frames.
        var speeds = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            c.Movement.OnRootMotion(c.Movement.anim, new Vector3(0f, 0f, 1.5f / 60f), Quaternion.Identity);
            world.Frames(1);
            var v = c.Link.GetCharVelocity();
            // The first 11 frames are left out while the mover gets up to speed.
            if (i > 10) speeds.Add(new Vector2(v.X, v.Z).Length());
        }
        // Each frame brings 0.025 m. Spent whole in the next 0.02 s step, that would read 1.25
        // m/s, and 2.5 m/s on every fifth step; only motion spread evenly over the steps stays
        // within 3 percent of 1.5.
        Assert.All(speeds, s => Assert.InRange(s, 1.5f * 0.97f, 1.5f * 1.03f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_walker_or_runner_reaching_a_body_lying_on_its_way_steps_over_it_and_does_not_shove_it(float gait)
    {
        var world = new RagdollWorld();
        var lying = world.Character(new Vector3(0, 0.02f, 0), 90f);
        // Both have a yaw of 90 degrees and so face +X; the walker starts 3 m behind the other and
        // heads straight for it.
        var walker = world.Character(new Vector3(-3f, 0.02f, 0.1f), 90f);
        world.Seconds(0.5f);
        // Without this the body would get up before the walker reached it.
        lying.Controller.disableGetUp = true;
        lying.Controller.GoRagdoll("manual");
        // Two seconds of lying let the body come to rest, so that later movement can be put down
        // to the walker.
        Assert.True(world.RunUntil(() => lying.State == RagdollControllerState.Ragdolled && lying.Controller.timeSinceStateStart > 2f, 8f));
        var before = lying.Hips.Position;
        walker.Movement.SetMovementSpeed(gait);
        world.Seconds(4f);
        // The body lies around x = 0, so being past x = 1 means that the walker got across it.
        Assert.True(walker.Controller.Transform.Position.X > 1f, $"the walker got stuck at {walker.Controller.Transform.Position}");
        Assert.Equal(RagdollControllerState.Animated, walker.State);
        // A runner let through the mover used to shove it half a metre along with its bones.
        Assert.True(Vector3.Distance(before, lying.Hips.Position) < 0.2f, $"the lying body moved from {before} to {lying.Hips.Position}");
    }
}
