/*
 * Drives a character through falls and get-ups and checks the states it passes, their timing, the
 * copy that is visible and the poses of its bones. GoRagdoll or a thrown box starts a fall; from
 * there the controller goes through Falling, Ragdolled, TeleportMasterToRagdoll and
 * BlendToAnimated back to Animated, and logs each change in stateChanges with its time and reason.
 * The tests step the world with Seconds, Frames or RunUntil and then read that log or the bones. A
 * get-up counts as over only when the state is Animated and getUpPlaying has cleared, as the flag
 * outlasts the state change.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The hand-over from animation to physics and back, on the shipped character standing on the ground.</summary>
public class HandOverTests
{
    /// <summary>
    /// One 60 Hz frame, the slack given to state timings because a change can land up to a frame
    /// after its time is due.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Counted from the root above both copies, so a shadow left on at a hand-over makes the count
    /// 2 and a missing one makes it 0.
    /// </summary>
    static int EnabledShadows(Character c) => c.Root.GetComponentsInChildren<BlobShadow>(true).Count(s => s.Enabled);

    /// <summary>
    /// One disabled renderer is enough to make this false, so it is true only for a copy shown
    /// whole.
    /// </summary>
    static bool MasterShows(Character c) => c.Controller.GetComponentsInChildren<MeshRenderer>(true).All(r => r.Enabled);

    static bool RagdollShows(Character c) => c.Ragdoll.GetComponentsInChildren<MeshRenderer>(true).All(r => r.Enabled);

    [Fact]
    public void A_fall_runs_through_every_state_in_order_with_the_profiles_timings_and_one_visible_copy_and_shadow()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        var profile = c.Controller.profile;
        c.Controller.GoRagdoll("manual");
        var seen = new HashSet<RagdollControllerState>();
        bool gravityWhileFalling = true;
        // The condition doubles as the check: its asserts run at every poll, so a single wrong
        // frame at a hand-over fails the test. A timeout is not asserted here, but it would leave
        // the list of changes below incomplete.
        world.RunUntil(() =>
        {
            seen.Add(c.State);
            Assert.Equal(1, EnabledShadows(c));
            bool animated = c.State == RagdollControllerState.Animated;
            Assert.Equal((animated, !animated), (MasterShows(c), RagdollShows(c)));
            // Once false it stays false, so a single poll of the fall without gravity is
            // remembered.
            if (c.State == RagdollControllerState.Falling) gravityWhileFalling &= c.Bone(HumanBone.Chest).rigidbody.UseGravity;
            // Needing a second state in the set keeps an Animated reading from before the fall
            // from ending the run.
            return seen.Count > 1 && animated && !c.Controller.getUpPlaying;
        }, 20f);

        Assert.True(gravityWhileFalling);
        Assert.False(c.Bone(HumanBone.Chest).rigidbody.UseGravity);
        var changes = c.Controller.stateChanges;
        // The log opens with the starting state, so entry 1 is the fall, 2 lying, 3 the teleport,
        // 4 the blend and 5 the return; the indices below rely on this order.
        Assert.Equal(new[]
        {
            RagdollControllerState.Animated, RagdollControllerState.Falling, RagdollControllerState.Ragdolled,
            RagdollControllerState.TeleportMasterToRagdoll, RagdollControllerState.BlendToAnimated, RagdollControllerState.Animated,
        }, changes.Select(s => s.State));
        Assert.Equal("manual", changes[1].Reason);
        // Lying lasts from entry 2 to entry 3. It must exceed the profile's minimum, and the body
        // gets one more second to settle.
        float lying = changes[3].Time - changes[2].Time;
        Assert.True(lying > profile.ragdollMinTime && lying < profile.ragdollMinTime + 1f, $"lay {lying:F2} s before getting up");
        Assert.Equal(profile.orientateDelay, changes[4].Time - changes[3].Time, Frame + 1e-4f);
        Assert.Equal(profile.blendTime, changes[5].Time - changes[4].Time, Frame + 1e-4f);
        // The get-up stays flagged until 2.5 s after animation resumed.
        Assert.Equal(changes[5].Time + RagdollController.getupTime, Time.Now, 2 * Frame);
    }

    [Fact]
    public void Fall_after_fall_it_gets_up_and_stays_standing_its_feet_on_the_ground_taken_for_no_hit()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        // Repeated falls show whatever a get-up leaves behind, such as decay or contacts that
        // would tip the character over again in the second it is watched standing.
        for (int fall = 0; fall < 3; fall++)
        {
            c.Controller.GoRagdoll("manual");
            Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Animated && !c.Controller.getUpPlaying, 15f),
                $"fall {fall + 1} ends {c.State}");
            world.Seconds(1f);
            Assert.Equal(RagdollControllerState.Animated, c.State);
        }
        // Feet touching the ground again after a get-up are contacts too; if they counted as hits,
        // this reason would appear in the log.
        Assert.DoesNotContain(c.Controller.stateChanges, s => s.Reason == "from collision");
    }

    [Fact]
    public void The_blend_into_the_get_up_carries_every_bone_without_a_jump()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.BlendToAnimated, 15f));
        var bones = Kettlebay.Ragdoll.humanBones;
        // Taken on the frame the blend starts, so the first blended frame is measured as well.
        var last = bones.Select(b => c.Bone(b).transform.Position).ToArray();
        float fastest = 0f;
        string which = "";
        // The state is tested before each frame, so the frame that leaves the blend for Animated
        // is still measured.
        while (c.State == RagdollControllerState.BlendToAnimated)
        {
            world.Frames(1);
            for (int i = 0; i < bones.Length; i++)
            {
                var p = c.Bone(bones[i]).transform.Position;
                float moved = Vector3.Distance(p, last[i]);
                // Keeps the largest move together with its bone and time, so a failure names the
                // place of the jump.
                if (moved > fastest) (fastest, which) = (moved, $"{bones[i]} at {Time.Now:F2} s");
                last[i] = p;
            }
        }
        // Half a turn of a limb in one frame would be 0.3 m or more.
        Assert.True(fastest < 0.1f, $"{which} moved {fastest:F3} m in a frame");
    }

    [Fact]
    public void A_blend_toward_a_target_turning_past_half_a_turn_from_the_snapshot_moves_on_smoothly()
    {
        var parent = new SceneObject("parent");
        var limb = new SceneObject("limb");
        limb.Transform.SetParent(parent.Transform, false);
        var target = new SceneObject("target");
        // The blend is tested on bare scene objects without a world: the limb holds the snapshot
        // and the target alone is turned.
        var element = new RagdollTransform(limb.Transform, aIsBoneParent: false, aIsBone: true, aIsRoot: false);
        element.SetFollowTarget(new RagdollTransform(target.Transform, false, true, false));
        element.SaveSnapshot(); // identity
        // A turn of a degrees about X is the quaternion (sin(a/2), 0, 0, cos(a/2)), so twice the
        // arctangent gives a back. It also reads past half a turn without folding, which the steps
        // below need.
        float Angle() => 2f * MathF.Atan2(limb.Transform.LocalRotation.X, limb.Transform.LocalRotation.W) * 180f / MathF.PI;
        float? previous = null;
        // Half blended, the target turns from 170 to 190 degrees; one frame gives it with the opposite sign.
        for (int degrees = 170; degrees <= 190; degrees += 2)
        {
            var q = Rotations.AngleAxis(degrees, Vector3.UnitX);
            // A quaternion and its negative are the same rotation, so the flipped sign at 180 must
            // not show in the blended angle.
            target.Transform.LocalRotation = degrees == 180 ? -q : q;
            element.LoadSnapshot(0.5f, true);
            float angle = Angle();
            // Each 2 degree step of the target moves a half blend by 1 degree. Taking the shortest
            // way afresh each frame would jump from about 90 to about -90 once the target passes
            // 180.
            if (previous is { } p) Assert.True(MathF.Abs(angle - p) < 2f, $"{p:F1} to {angle:F1} degrees as the target reached {degrees}");
            previous = angle;
        }
        // Half of 190. The short way round would treat the target as -170 and give -85.
        Assert.Equal(95f, previous!.Value, 0.5f);
    }

    /// <summary>Throws a box at the chest from in front of or behind a character facing +Z.</summary>
    static void Throw(RagdollWorld world, Character c, bool fromFront, float speed, float mass = 3f)
    {
        float side = fromFront ? 1f : -1f;
        var box = world.Box("Thrown", c.Controller.Transform.Position + new Vector3(0, 1.3f, 1.4f * side), new Vector3(0.3f, 0.3f, 0.3f), mass);
        var body = box.GetComponent<PhysicsBody>();
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        // Lifted by what gravity takes on the way, so it arrives at chest height and then drops out of the way.
        body.Velocity = new Vector3(0, 9.81f * 1.4f / speed / 2f, -speed * side);
    }

    /// <summary>
    /// A hit from the front leaves the character on its back and one from behind on its front,
    /// which decides the get-up expected.
    /// </summary>
    [Theory]
    [InlineData(true, "get up from back")]
    [InlineData(false, "get up from front")]
    public void Knocked_down_from_either_side_it_lies_still_and_gets_up_facing_the_way_it_lay_ending_upright(bool fromFront, string getUp)
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        Throw(world, c, fromFront, 8f);
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Ragdolled, 8f), $"still {c.State}");
        // Stops 0.1 s short of the earliest get-up, which gives the body the longest time to
        // settle while it must still be lying.
        world.Seconds(c.Controller.profile.ragdollMinTime - 0.1f);

        // Lying: settled, no bone below the ground, none torn away from the hips.
        Assert.Equal(RagdollControllerState.Ragdolled, c.State);
        Assert.True(c.Bone(HumanBone.Hips).rigidbody.Velocity.Length() < c.Controller.profile.settledSpeed);
        foreach (var bone in Kettlebay.Ragdoll.humanBones)
        {
            var e = c.Bone(bone);
            Assert.True(e.collider.Bounds.Min.Y > -0.02f, $"{bone} sank to {e.collider.Bounds.Min.Y:F3}");
            // No bone of a whole body is as far as 1.2 m from the hips, so a greater distance
            // means that a joint has let go.
            Assert.True(Vector3.Distance(e.transform.Position, c.Hips.Position) < 1.2f, $"{bone} is {Vector3.Distance(e.transform.Position, c.Hips.Position):F2} m from the hips");
        }

        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.BlendToAnimated, 3f));
        // The newest entry is the blend, so the one before it is the teleport, whose reason names
        // the chosen get-up.
        Assert.Equal(getUp, c.Controller.stateChanges[^2].Reason);
        // The master took over where the body lay, its hips heading (toward the head, seen from above) the way the
        // body's do; how far the pelvis tilts is the get-up clip's own.
        var along = Flat(Vector3.Transform(Vector3.UnitY, c.MasterHips.Rotation));
        var lay = Flat(Vector3.Transform(Vector3.UnitY, c.Hips.Rotation));
        // Both headings have length one, so a dot product above 0.7 means they differ by less than
        // about 46 degrees.
        Assert.True(Vector2.Dot(along, lay) > 0.7f, $"master hips head toward {along}, the body's toward {lay}");
        var flat = c.MasterHips.Position - c.Hips.Position;
        // Only the ground distance is compared; the two hips may differ in height.
        Assert.True(new Vector2(flat.X, flat.Z).Length() < 0.1f, $"master hips {c.MasterHips.Position}, ragdoll hips {c.Hips.Position}");

        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Animated && !c.Controller.getUpPlaying, 5f));
        var hipsUp = Vector3.Transform(Vector3.UnitY, c.Hips.Rotation);
        // Rounding can push the Y of a unit vector slightly past 1, where Acos returns NaN, hence
        // the clamp.
        Assert.True(MathF.Acos(System.Math.Clamp(hipsUp.Y, -1f, 1f)) * 180f / MathF.PI < 10f, $"hips up {hipsUp}");
        Assert.InRange(c.Hips.Position.Y - 0f, 0.9f, 1.0f);
        Assert.InRange(c.Controller.Transform.Position.Y, -0.01f, 0.05f);
    }

    /// <summary>
    /// Heading seen from above, with length one. A vertical vector has none: normalising zero gives
    /// NaN, and a comparison with it then fails the assert.
    /// </summary>
    static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    [Fact]
    public void Joints_keep_the_bind_pose_as_their_rest_so_the_idle_arm_reads_its_turn_from_the_t_pose()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.5f);
        // The idle pose lowers the upper arms 74 degrees from the rig's T-pose.
        Assert.InRange(c.Bone(HumanBone.LeftUpperArm).joint.CurrentTwist, -80f, -68f);
        // The right arm's twist carries the opposite sign for the same lowering, again with 6
        // degrees allowed either way.
        Assert.InRange(c.Bone(HumanBone.RightUpperArm).joint.CurrentTwist, 68f, 80f);
    }

    [Fact]
    public void Whenever_the_fall_starts_every_limb_stays_on_the_body_and_above_the_ground()
    {
        var world = new RagdollWorld();
        // Placed 3 m apart, from x = -10 to x = 11, so that no body falls onto its neighbour.
        var characters = Enumerable.Range(0, 8).Select(i => world.Character(new Vector3(i * 3f - 10f, 0.02f, 0))).ToArray();
        // Each fall starts 0.25 s after the previous one, so the eight leave the idle animation at
        // different moments. The first has been down for 1.75 s when the last one starts.
        for (int i = 0; i < characters.Length; i++)
        {
            world.Seconds(0.25f);
            characters[i].Controller.GoRagdoll("manual");
        }
        // Ten looks at 0.25 s intervals follow the bodies for 2.5 s after the last fall began, in
        // motion as well as at rest.
        for (int i = 0; i < 10; i++)
        {
            world.Seconds(0.25f);
            foreach (var c in characters)
            foreach (var bone in Kettlebay.Ragdoll.humanBones)
            {
                var e = c.Bone(bone);
                float off = Vector3.Distance(e.transform.Position, c.Hips.Position);
                Assert.True(off < 1.2f && e.collider.Bounds.Min.Y > -0.05f, $"{Time.Now:F2} s: {bone} at {e.transform.Position}, {off:F2} m from the hips");
            }
        }
    }

    [Fact]
    public void A_body_resting_on_a_lying_ragdoll_reports_its_contacts_staying_and_every_one_ending_when_it_goes()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.3f);
        c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Ragdolled, 8f));
        var load = world.Box("Load", c.Hips.Position + new Vector3(0, 0.5f, 0), new Vector3(0.3f), 2f);
        var loadCollider = load.GetComponent<BoxCollider>();
        int begins = 0, stays = 0, exits = 0;
        // Filtered by the load's collider, since the bones also touch the ground and each other.
        // The counts are per contact pair: a box lying across three bones begins three.
        c.Ragdoll.onCollisionEnter += (_, contact) => begins += contact.Collider == loadCollider ? 1 : 0;
        c.Ragdoll.onCollisionStay += (_, contact) => stays += contact.Collider == loadCollider ? 1 : 0;
        c.Ragdoll.onCollisionExit += (_, contact) => exits += contact.Collider == loadCollider ? 1 : 0;
        world.Seconds(0.6f);
        // It settles across several bones, so pairs may begin and end as it does; it rests on some all along.
        Assert.True(begins >= 1 && stays > 10 && exits < begins, $"begins {begins}, stays {stays}, exits {exits}");
        // Moved away in one go, so every pair still open must end through the exit event, without
        // the box sliding off first.
        load.GetComponent<PhysicsBody>().Position = new Vector3(5f, 3f, 5f);
        world.Seconds(0.2f);
        Assert.Equal(begins, exits);
    }

    [Fact]
    public void Before_its_forward_is_measured_a_controller_reads_a_body_lying_face_up_as_on_its_back()
    {
        // No frame runs in this test, so the controller has to answer from its starting values.
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        // A turn of -90 degrees about X takes +Z, the way the hips face, to straight up; +90 below
        // takes it straight down.
        c.Hips.Rotation = Rotations.AngleAxis(-90f, Vector3.UnitX);
        Assert.True(c.Controller.LiesOnBack());
        c.Hips.Rotation = Rotations.AngleAxis(90f, Vector3.UnitX);
        Assert.False(c.Controller.LiesOnBack());
    }

    [Fact]
    public void A_body_whose_forward_points_straight_up_keeps_the_masters_heading_when_the_master_moves_under_it()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0), yaw: 90f);
        world.Seconds(0.2f);
        // Hips turned so that the master, carried along with them, would face straight up.
        c.Hips.Rotation = Rotations.AngleAxis(-90f, Vector3.UnitX) * Quaternion.Inverse(c.Controller.Transform.Rotation) * c.MasterHips.Rotation;
        // Carrying the master along means hips * inverse(master hips) * master, which for the
        // rotation just set reduces to the -90 degree turn about X. Its forward is +Y, with no
        // horizontal part to take a heading from.
        c.Controller.GetUpImmediate(true);
        var forward = c.Controller.Transform.Forward;
        // The master was placed with a yaw of 90 degrees, so the heading it keeps is +X.
        Assert.True(Vector3.Distance(forward, Vector3.UnitX) < 0.01f, $"faces {forward}");
    }

    [Fact]
    public void Time_standing_still_during_a_fall_leaves_every_body_finite()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        world.Seconds(0.3f);
        c.Controller.GoRagdoll("manual");
        world.Seconds(0.2f);
        // With the scale at 0 the frames still run but no time passes, so anything divided by the
        // elapsed time would become infinite or NaN. The scale is static and is put back before
        // the asserts, so a failing one does not leave it at 0.
        Time.TimeScale = 0f;
        world.Frames(5);
        Time.TimeScale = 1f;
        world.Seconds(0.5f);
        foreach (var bone in Kettlebay.Ragdoll.humanBones)
        {
            var p = c.Bone(bone).transform.Position;
            // One sum covers all three parts: a NaN or an infinity in any of them makes the sum
            // non-finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{bone} at {p}");
        }
    }

    [Fact]
    public void A_get_up_with_no_blend_time_ends_at_once_and_stays_finite_while_time_stands_still()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        // Together with stopped time, progress worked out as elapsed / blendTime would be 0 / 0,
        // which is NaN and would spread into the bone positions.
        c.Controller.profile.blendTime = 0f;
        world.Seconds(0.3f);
        c.Controller.GoRagdoll("manual");
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.BlendToAnimated, 20f), "no get-up");
        Time.TimeScale = 0f;
        world.Frames(3);
        Time.TimeScale = 1f;
        foreach (var bone in Kettlebay.Ragdoll.humanBones)
        {
            var p = c.Bone(bone).transform.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{bone} at {p}");
        }
        // Three frames without any time passing must be enough to finish, as a blend of length
        // zero has nothing to wait for.
        Assert.Equal(RagdollControllerState.Animated, c.State);
    }

    [Theory]
    [InlineData("a bone without its record")]
    [InlineData("a negative fall-decay rate")]
    public void A_fall_driven_by_settings_made_in_code_still_ends_and_a_bone_without_its_record_is_left_unfollowed(string fault)
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        var profile = new RagdollControllerProfile();
        // Each case spoils one setting only: the left lower arm loses its record in the new
        // profile, or the link's speed table turns negative.
        if (fault == "a bone without its record") profile.boneData.boneDatas[Kettlebay.Ragdoll.Bone2Index(HumanBone.LeftLowerArm)].boneData = null;
        else c.Link.fallDecaySpeeds = [-2f, -2f, -2f];
        c.Controller.profile = profile;
        world.Seconds(0.3f);
        c.Controller.GoRagdoll("manual");
        world.Frames(3);
        // A missing record leaves its own joint without a spring, while the same bone on the right
        // is still driven.
        if (fault == "a bone without its record")
        {
            Assert.Equal(0f, c.Bone(HumanBone.LeftLowerArm).joint.SlerpDrive.PositionSpring);
            Assert.True(c.Bone(HumanBone.RightLowerArm).joint.SlerpDrive.PositionSpring > 0f);
        }
        // The fall has to end even when the decay rate would run backwards, or the character would
        // stay in Falling for good.
        Assert.True(world.RunUntil(() => c.State == RagdollControllerState.Ragdolled, 15f), $"still {c.State}, fall decay {c.Controller.fallDecay}");
    }

    [Fact]
    public void Bone_decay_adds_up_within_zero_and_one_and_passes_a_share_to_the_neighbours_once()
    {
        var world = new RagdollWorld();
        var c = world.Character(new Vector3(0, 0.02f, 0));
        // 0.4 on the chest passes 0.4 * 0.75 = 0.3 to each neighbour.
        c.Controller.SetBoneDecay(HumanBone.Chest, 0.4f, 0.75f);
        // 0.4 + 0.8 is held at 1, and a share of 0 leaves the neighbours at 0.3.
        c.Controller.SetBoneDecay(HumanBone.Chest, 0.8f, 0f);
        // A negative amount takes decay away but stops at 0.
        c.Controller.SetBoneDecay(HumanBone.Hips, -0.5f, 0f);
        var d = c.Controller.boneDecays;
        // The lower arm's 0 shows that the share stops at direct neighbours: the upper arm does
        // not pass its 0.3 on.
        Assert.Equal((1f, 0.3f, 0.3f, 0.3f, 0f, 0f), (d[HumanBone.Chest], d[HumanBone.Head], d[HumanBone.LeftUpperArm], d[HumanBone.RightUpperArm], d[HumanBone.Hips], d[HumanBone.LeftLowerArm]));
        // The neck has no decay entry of its own, so setting it is ignored and adds no key.
        c.Controller.SetBoneDecay(HumanBone.Neck, 1f, 0f);
        Assert.DoesNotContain(HumanBone.Neck, d.Keys);
    }
}
