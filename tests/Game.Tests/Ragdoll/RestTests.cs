using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>A ragdoll kept lying on flat ground comes to rest, falls asleep, and is knocked about again when hit.</summary>
public class RestTests
{
    static float FastestBone(Character c) =>
        Kettlebay.Ragdoll.humanBones.Max(b => c.Bone(b).rigidbody.Velocity.Length());

    static string Report(Character c) => string.Join(" ", Kettlebay.Ragdoll.humanBones.Select(b =>
        $"{b}:{c.Bone(b).rigidbody.Velocity.Length():F2}/{c.Bone(b).rigidbody.AngularVelocity.Length():F2}"));

    static bool Asleep(Character c) => Kettlebay.Ragdoll.humanBones.All(b => c.Bone(b).rigidbody.IsSleeping);

    // Poses whose legs and arms, left to the solver alone, kept rocking at 0.1-0.6 rad/s and never slept.
    [Theory]
    [InlineData(100f, true)]
    [InlineData(250f, false)]
    public void A_lying_ragdoll_stills_falls_asleep_and_wakes_to_a_hit(float yaw, bool knockedFromTheSide)
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0), yaw);
        c.Controller.disableGetUp = true;
        world.Seconds(0.5f);
        if (knockedFromTheSide)
        {
            var side = Vector3.Transform(Vector3.UnitX, c.Controller.Transform.Rotation);
            var box = world.Box("Thrown", c.Controller.Transform.Position + new Vector3(0, 1.3f, 0) + side * 1.4f, new Vector3(0.3f, 0.3f, 0.3f), 3f);
            var thrown = box.GetComponent<PhysicsBody>();
            thrown.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            thrown.Velocity = new Vector3(0, 9.81f * 1.4f / 8f / 2f, 0) - side * 8f;
        }
        else c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Ragdolled, 10f), $"still {c.State}");
        world.Seconds(c.Controller.profile.ragdollMinTime);

        Assert.True(world.RunUntil(() => Asleep(c), 15f), $"awake; {Report(c)}");
        // Seen frame to frame, as drawn.
        var hips = c.Hips.Position;
        var last = Kettlebay.Ragdoll.humanBones.Select(b => c.Bone(b).transform.Position).ToArray();
        float fastest = 0f;
        for (int i = 0; i < 120; i++)
        {
            world.Frames(1);
            var now = Kettlebay.Ragdoll.humanBones.Select(b => c.Bone(b).transform.Position).ToArray();
            fastest = MathF.Max(fastest, now.Zip(last, Vector3.Distance).Max() * 60f);
            last = now;
        }
        Assert.True(fastest < 0.01f, $"a bone moved at {fastest:F3} m/s while lying");
        Assert.True(Vector3.Distance(c.Hips.Position, hips) < 0.005f, $"the hips crept from {hips} to {c.Hips.Position}");

        // A 25 kg box dropped on the chest wakes the body and shoves it with the bones' own drag, not the rest's.
        var chest = c.Bone(HumanBone.Chest).transform.Position;
        var dropped = world.Box("Dropped", chest + new Vector3(0, 1.2f, 0), new Vector3(0.4f, 0.4f, 0.4f), 25f);
        Assert.True(world.RunUntil(() => FastestBone(c) > 0.5f, 1f), "the hit moved no bone");
        Assert.False(Asleep(c));
        world.Frames(2); // a physics step

        Assert.All(Kettlebay.Ragdoll.humanBones, b => Assert.Equal(0.05f, c.Bone(b).rigidbody.AngularDrag));
        Assert.Equal(RagdollControllerState.Ragdolled, c.State);
        // The box rolls off onto the ground; taken away, the body rests again.
        world.Seconds(1f);
        SceneObject.Destroy(dropped);
        Assert.True(world.RunUntil(() => Asleep(c), 10f), $"awake after the hit; {Report(c)}");

        // Woken by a nudge too gentle to count as a hit, it moves with its own drag as well.
        c.Bone(HumanBone.LeftLowerArm).rigidbody.Velocity = new Vector3(0, 0.5f, 0);
        float lowest = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            world.Frames(1);
            lowest = MathF.Min(lowest, c.Bone(HumanBone.LeftLowerArm).rigidbody.AngularDrag);
        }
        Assert.Equal(0.05f, lowest); // then, all slow again, the drag grows anew
    }

    // Left to the world's sleep speeds, these pairs were still awake 20 s on.
    [Theory]
    [InlineData(250f, HumanBone.Chest, 0.3f, 0.3f, 3f)]
    [InlineData(100f, HumanBone.Hips, 0.6f, 0.1f, 5f)]
    public void A_box_left_lying_on_a_resting_body_falls_asleep_with_it(float yaw, HumanBone bone, float width, float height, float mass)
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0), yaw);
        c.Controller.disableGetUp = true;
        world.Seconds(0.5f);
        c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => Asleep(c), 20f), $"awake; {Report(c)}");

        var on = c.Bone(bone).transform.Position + new Vector3(0, 0.3f, 0);
        var box = world.Box("Box", on, new Vector3(width, height, width), mass).GetComponent<PhysicsBody>();
        Assert.True(world.RunUntil(() => Asleep(c) && box.IsSleeping, 6f),
            $"awake with a box on it; box {box.Velocity.Length():F3}/{box.AngularVelocity.Length():F3}; {Report(c)}");
        Assert.True(box.ConnectedBodyCount > Kettlebay.Ragdoll.humanBones.Length, $"the box slid off to {box.Position}");
    }

    // The group sleeps as one, so a box still sliding over the resting body would be frozen mid-slide with it.
    [Fact]
    public void A_box_sliding_over_a_resting_body_keeps_it_awake()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0), 250f);
        c.Controller.disableGetUp = true;
        world.Seconds(0.5f);
        c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => Asleep(c), 20f), $"awake; {Report(c)}");

        var on = c.Bone(HumanBone.Chest).transform.Position + new Vector3(0, 0.3f, 0);
        var box = world.Box("Box", on, new Vector3(0.3f, 0.3f, 0.3f), 3f).GetComponent<PhysicsBody>();
        world.Seconds(0.5f);
        for (int frame = 0; frame < 180; frame++)
        {
            box.Velocity = new Vector3(frame / 30 % 2 == 0 ? 0.2f : -0.2f, box.Velocity.Y, 0f);
            world.Frames(1);
            Assert.False(Asleep(c) && box.IsSleeping, $"frozen mid-slide at frame {frame}, box at {box.Position}");
        }
    }

    [Fact]
    public void A_fallen_bystanders_loose_boxes_come_to_rest_and_sleep()
    {
        var world = new RagdollWorld();
        var root = world.Content.Instantiate("Gameplay/Bystander");
        root.Transform.Position = new Vector3(0, 0.02f, 0);
        world.Seconds(0.7f);
        var men = root.GetComponent<MenController>();
        men.ToggleRagdoll(false);
        var bodies = men.Root.SceneObject.GetComponentsInChildren<PhysicsBody>();
        world.Seconds(3f);
        Assert.True(world.RunUntil(() => bodies.All(b => b.IsSleeping), 10f),
            "awake: " + string.Join(" ", bodies.Select(b => $"{b.Name}:{b.Velocity.Length():F2}/{b.AngularVelocity.Length():F2}")));
    }
}
