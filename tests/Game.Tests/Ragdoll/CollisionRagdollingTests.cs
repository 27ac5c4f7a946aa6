using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>Contacts knock an animated character over by speed, by weight near its top, never by a kerb.</summary>
public class CollisionRagdollingTests
{
    /// <summary>
    /// A body launched without gravity at a character facing +Z, at the given height, from in front of it (or from
    /// the given direction).
    /// </summary>
    static PhysicsBody Launch(RagdollWorld world, Character c, float height, float speed, float mass, float size = 0.3f, float distance = 1.4f,
        Vector3? from = null)
    {
        var direction = from ?? Vector3.UnitZ;
        var o = world.Box("Missile", c.Controller.Transform.Position + new Vector3(0, height, 0) + direction * distance, new Vector3(size), mass);
        var body = o.GetComponent<PhysicsBody>();
        body.UseGravity = false;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.Velocity = -direction * speed;
        return body;
    }

    static Character Standing(RagdollWorld world, Vector3 at = default)
    {
        var c = world.Character(at + new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        return c;
    }

    [Theory]
    [InlineData(0f, 3f, false)]
    [InlineData(0f, 6f, true)]
    [InlineData(90f, 3f, false)]
    [InlineData(90f, 10f, true)]
    [InlineData(180f, 6f, true)]
    public void A_box_at_chest_height_knocks_the_character_over_only_when_fast(float fromDegrees, float speed, bool falls)
    {
        var world = new RagdollWorld();
        var c = Standing(world);
        // From the front, the side or behind: the body reaches the arms or the chest, teleported with the animation.
        Launch(world, c, 1.3f, speed, 2f, from: Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(fromDegrees, Vector3.UnitY)));
        world.Seconds(1.2f);
        Assert.Equal(falls, c.State != RagdollControllerState.Animated);
        if (falls) Assert.Equal("from collision", c.Controller.stateChanges[1].Reason);
    }

    [Theory]
    [InlineData(20f, 0.25f)]
    [InlineData(30f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(60f, 1f)]
    public void A_hard_hit_weakens_the_hit_bone_by_its_speed_and_its_neighbours_by_three_quarters_of_that(float speed, float decay)
    {
        var world = new RagdollWorld();
        var c = Standing(world);
        // From 3 m away, over several steps; the mover is out of the way, as its incoming detector leaves it for fast bodies.
        var ball = Launch(world, c, 1.65f, speed, 0.5f, size: 0.12f, distance: 3f);
        Physics.IgnoreCollision(c.Movement.characterController, ball.GetComponent<BoxCollider>());
        var hit = HumanBone.Head;
        Assert.True(world.RunUntil(() => c.Controller.boneDecays[hit] > 0f, 0.5f), "the head was not hit");
        var d = c.Controller.boneDecays;
        Assert.Equal(decay, d[hit], 0.03f);
        foreach (var neighbour in c.Controller.profile.boneData[hit].neighbors)
            Assert.Equal(System.Math.Min(decay * 0.75f, 1f), d[neighbour], 0.03f);
        Assert.Equal(0f, d[HumanBone.LeftLowerLeg]);
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(25f, true)]
    public void A_box_dropped_on_the_head_crushes_the_character_only_when_heavy(float mass, bool falls)
    {
        var world = new RagdollWorld();
        var c = Standing(world);
        world.Box("Load", c.Controller.Transform.Position + new Vector3(0, 2.2f, 0), new Vector3(0.5f), mass);
        world.Seconds(1.5f);
        Assert.Equal(falls, c.State != RagdollControllerState.Animated);
        if (falls) Assert.Equal(1f, c.Controller.boneDecays[HumanBone.Head]);
    }

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(1.2f, true)]
    public void Running_into_a_kerb_never_trips_but_into_a_wall_ragdolls_when_fast_enough(float height, bool falls)
    {
        var world = new RagdollWorld();
        var c = Standing(world);
        // Slow enough a threshold that the run alone is fast enough to count when a contact is high enough.
        c.Controller.profile = new RagdollControllerProfile { checkGroundMask = 1, outgoingMagnitudeThreshold = 2f };
        // Scenery; the mover lets the wall through, so the body itself runs into it.
        var obstacle = world.Box("Obstacle", new Vector3(0, height / 2f, 2.5f), new Vector3(4f, height, 0.4f));
        if (falls) Physics.IgnoreCollision(c.Movement.characterController, obstacle.GetComponent<BoxCollider>());
        c.Movement.SetMovementSpeed(2f);
        world.Seconds(3f);
        Assert.True(falls == (c.State != RagdollControllerState.Animated),
            $"{c.State} at {c.Controller.Transform.Position}, hips {c.Hips.Position}, speed {c.Movement.currentSpeed}");
        if (!falls) Assert.True(c.Controller.Transform.Position.Z > 3f, $"the runner stopped at {c.Controller.Transform.Position}");
    }

    [Fact]
    public void Contacts_between_the_ragdolls_own_bones_or_while_lying_change_nothing()
    {
        var world = new RagdollWorld();
        var c = Standing(world);
        c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Ragdolled, 8f));
        var before = c.Controller.boneDecays.Values.Sum();
        Launch(world, c, 0.25f, 30f, 1f, distance: 1.2f);
        world.Seconds(0.5f);
        Assert.Equal(before, c.Controller.boneDecays.Values.Sum());
        Assert.Equal(RagdollControllerState.Ragdolled, c.State);
    }
}
