/*
 * Builds ragdolls on copies of the humanoid rig and measures the colliders, joints and elements
 * that result. AddRagdoll prepares a copy while it is inactive, and waking it sets the ragdoll up;
 * Describe and Kind then turn its colliders into plain values to hold against the hand-worked
 * table. The same table and a bone-by-bone comparison tie the shipped prebuilt copy to the one
 * built at run time, so a change to the build rules needs both the table and that copy updated.
 * The other tests apply changed values to a finished ragdoll and check how an incomplete one
 * reports itself.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The builder sizes colliders from the rig's own proportions; the shipped copy is what it builds.</summary>
public class BuilderTests
{
    /// <summary>
    /// Lengths are in metres; this is the greatest distance allowed between a measured centre or
    /// size and the expected one.
    /// </summary>
    const float Mm = 0.001f;

    /// <summary>What the build rules give for the humanoid rig (bone positions of docs/animation.md), worked out by hand.</summary>
    static readonly (HumanBone Bone, string Kind, Vector3 Center, Vector3 Size)[] Expected =
    {
        // Hips box: around the limb roots (x ±0.19, y -0.06), topped at the chest (0.27), 0.3 deep.
        (HumanBone.Hips, "box", new(0, 0.105f, 0), new(0.38f, 0.33f, 0.3f)),
        // Chest box: from the chest bone up to 5 cm below the head bone (0.33 - 0.05).
        (HumanBone.Chest, "box", new(0, 0.14f, 0), new(0.38f, 0.28f, 0.3f)),
        // Head sphere, radius 0.15, its bottom 5 cm below the head bone.
        (HumanBone.Head, "sphere", new(0, 0.1f, 0), new(0.15f, 0, 0)),
        // Capsules: (radius, height, direction) in Size.
        (HumanBone.LeftUpperArm, "capsule", new(-0.135f, 0, 0), new(0.075f, 0.27f, 0)),
        (HumanBone.RightUpperArm, "capsule", new(0.135f, 0, 0), new(0.075f, 0.27f, 0)),
        (HumanBone.LeftLowerArm, "capsule", new(-0.125f, 0, 0), new(0.075f, 0.25f, 0)),
        (HumanBone.RightLowerArm, "capsule", new(0.125f, 0, 0), new(0.075f, 0.25f, 0)),
        (HumanBone.LeftUpperLeg, "capsule", new(0, -0.21f, 0), new(0.1f, 0.42f, 1)),
        (HumanBone.RightUpperLeg, "capsule", new(0, -0.21f, 0), new(0.1f, 0.42f, 1)),
        (HumanBone.LeftLowerLeg, "capsule", new(0, -0.2f, 0), new(0.075f, 0.4f, 1)),
        (HumanBone.RightLowerLeg, "capsule", new(0, -0.2f, 0), new(0.075f, 0.4f, 1)),
    };

    /// <summary>
    /// Packs every shape into two vectors so that one comparison serves all of them. A sphere's
    /// radius goes in X; a capsule gives radius, height and direction, where 0 is along X (arms)
    /// and 1 along Y (legs). A wrong direction is thus off by at least 1 and fails the millimetre
    /// check. A null collider ends in the last case with its own message.
    /// </summary>
    static (Vector3 Center, Vector3 Size) Describe(Collider collider) => collider switch
    {
        BoxCollider b => (b.Center, b.Size),
        SphereCollider s => (s.Center, new Vector3(s.Radius, 0, 0)),
        CapsuleCollider c => (c.Center, new Vector3(c.Radius, c.Height, c.Direction)),
        _ => throw new InvalidOperationException(collider?.GetType().Name ?? "no collider"),
    };

    static string Kind(Collider c) => c switch { BoxCollider => "box", SphereCollider => "sphere", CapsuleCollider => "capsule", _ => "?" };

    /// <summary>A ragdoll built at run time on the plain humanoid rig.</summary>
    static Kettlebay.Ragdoll BuildOnHumanoid(RagdollWorld world) => AddRagdoll(world, "Characters/HumanoidRagdoll", false);

    /// <summary>A ragdoll on a copy of a rig, set up before it wakes (adding a component to a live object wakes it).</summary>
    static Kettlebay.Ragdoll AddRagdoll(RagdollWorld world, string rig, bool preBuilt, RagdollProfile profile = null)
    {
        var copy = world.Content.Instantiate(rig);
        copy.SetActive(false);
        var ragdoll = copy.AddComponent<Kettlebay.Ragdoll>();
        // Without a profile argument the shipped one is used, so the built and shipped copies are
        // set up from the same numbers.
        ragdoll.ragdollProfile = profile ?? world.Content.Load<RagdollProfile>("Characters/RagdollProfile");
        ragdoll.preBuilt = preBuilt;
        copy.SetActive(true);
        return ragdoll;
    }

    [Fact]
    public void Colliders_built_on_the_humanoid_lie_within_a_millimetre_of_the_rules_and_the_shipped_copy_matches()
    {
        var world = new RagdollWorld(ground: false);
        var built = BuildOnHumanoid(world);
        var shipped = AddRagdoll(world, "Characters/HumanoidRagdollBuilt", true);
        // Chest to head, as measured on the rig. Less the 5 cm head offset it gives the chest box
        // its height of 0.28.
        Assert.Equal(0.33f, built.initialHeadOffsetFromChest, 4);

        foreach (var ragdoll in new[] { built, shipped })
            foreach (var (bone, kind, center, size) in Expected)
            {
                var collider = ragdoll.GetBone(bone).collider;
                // The kind is checked before the numbers, since the packed vectors mean different
                // things for different shapes.
                Assert.Equal(kind, Kind(collider));
                var (c, s) = Describe(collider);
                // As an example, the hips box runs from y -0.06 to 0.27: 0.33 tall, with its
                // centre at (-0.06 + 0.27) / 2 = 0.105. An upper arm 0.27 long has its capsule
                // centred 0.135 along X.
                Assert.True(Vector3.Distance(c, center) < Mm && Vector3.Distance(s, size) < Mm,
                    $"{bone} ({(ragdoll == built ? "built" : "shipped")}): centre {c}, size {s}; expected {center}, {size}");
            }

        foreach (var bone in Kettlebay.Ragdoll.humanBones)
        {
            var a = built.GetBone(bone);
            var b = shipped.GetBone(bone);
            Assert.Equal(a.rigidbody.Mass, b.rigidbody.Mass);
            // Both copies must have a joint on the same bones; only after that is it sound to skip
            // a bone by looking at one of them.
            Assert.Equal(a.joint == null, b.joint == null);
            if (a.joint == null) continue;
            Assert.Equal((a.joint.Axis, a.joint.SecondaryAxis, a.joint.Anchor), (b.joint.Axis, b.joint.SecondaryAxis, b.joint.Anchor));
            // The connected bodies belong to two separate copies and can't be the same object, so
            // they are matched by name.
            Assert.Equal(a.joint.ConnectedBody.Name, b.joint.ConnectedBody.Name);
            Assert.Equal((a.joint.LowAngularXLimit.Limit, a.joint.HighAngularXLimit.Limit, a.joint.AngularYLimit.Limit, a.joint.AngularZLimit.Limit),
                (b.joint.LowAngularXLimit.Limit, b.joint.HighAngularXLimit.Limit, b.joint.AngularYLimit.Limit, b.joint.AngularZLimit.Limit));
        }
    }

    [Fact]
    public void Only_a_prebuilt_copy_has_bone_parents_and_forceOff_makes_every_joint_rigid_keeping_its_axes()
    {
        var world = new RagdollWorld(ground: false);
        var built = BuildOnHumanoid(world);
        var shipped = AddRagdoll(world, "Characters/HumanoidRagdollBuilt", true);
        Assert.DoesNotContain(built.allElements, e => e.isBoneParent);
        // Both sides are sorted because only the set of bone parents matters here, not their
        // order.
        Assert.Equal(new[] { "Spine", "Neck", "LeftShoulder", "RightShoulder" }.Order(),
            shipped.allElements.Where(e => e.isBoneParent).Select(e => e.transform.Name).Order());
        // The physics bones fill the first eleven places in model order, so bone parents can only
        // come after them.
        Assert.Equal(Kettlebay.Ragdoll.humanBones, shipped.allElements.Take(11).Select(e => e.bone.bone));

        // A profile made here, not the loaded one, so turning every bone's force off leaves the
        // shared content as it was.
        var profile = new RagdollProfile();
        foreach (var e in profile.boneData.boneDatas) e.boneData.forceOff = true;
        // Writes the profile's values onto the bones that already exist, without a rebuild,
        // passing the head offset measured on this same rig.
        Kettlebay.Ragdoll.UpdateBonesToProfileValues(built.boneElements, profile, built.initialHeadOffsetFromChest);
        var arm = built.GetBone(HumanBone.LeftUpperArm).joint;
        // The default limits of this arm are -90, 45, 85 and 25 degrees; all four must drop to 0,
        // which leaves the joint no angle to turn through.
        Assert.Equal((0f, 0f, 0f, 0f), (arm.LowAngularXLimit.Limit, arm.HighAngularXLimit.Limit, arm.AngularYLimit.Limit, arm.AngularZLimit.Limit));
        Assert.Equal((Vector3.UnitZ, Vector3.UnitY), (arm.Axis, arm.SecondaryAxis));
    }

    [Fact]
    public void A_head_measured_far_below_its_chest_still_gets_a_chest_box_ten_centimetres_tall_rather_than_failing_the_build()
    {
        var built = BuildOnHumanoid(new RagdollWorld(ground: false));
        // With the head 5 m below the chest the usual rule gives -5 - 0.05 = -5.05, a negative
        // height, so the minimum of 0.1 has to take over.
        Kettlebay.Ragdoll.UpdateBonesToProfileValues(built.boneElements, new RagdollProfile(), -5f);
        var chest = (BoxCollider)built.GetBone(HumanBone.Chest).collider;
        // Centre plus half the height is the top of the box, measured from the chest bone it
        // stands on. On the normal rig this would be 0.14 + 0.14 = 0.28.
        Assert.Equal(0.1f, chest.Center.Y + chest.Size.Y * 0.5f, 4);
    }

    [Fact]
    public void A_rig_without_a_profile_or_missing_a_bone_reports_its_error_state()
    {
        var world = new RagdollWorld(ground: false);
        var log = new Lanternfall.Engine.Hosting.MemoryLogSink();
        // The sink hears the log of the whole engine, so it is removed in the finally block even
        // when an assertion fails.
        EngineLog.AddSink(log);
        try
        {
            // The copy is active, so adding the component wakes it at once, before a profile could
            // be assigned. Waking logs the SetLayer error, and the GetBone call below logs the
            // second one and returns null.
            var noProfile = world.Content.Instantiate("Characters/HumanoidRagdoll").AddComponent<Kettlebay.Ragdoll>();
            Assert.Null(noProfile.GetBone(HumanBone.Head));
            Assert.Contains(log.Lines, l => l.Text == "Ragdoll is in error state, no profile assigned!!! (SetLayer)");
            Assert.Contains(log.Lines, l => l.Text == "Ragdoll is in error state, no profile assigned!!! (GetPhysicsBone)");

            var rig = world.Content.Instantiate("Characters/HumanoidRagdoll");
            // The head is removed immediately so that it is already gone when the ragdoll wakes
            // and looks for its bones.
            SceneObject.DestroyImmediate(rig.Transform.Find("Hips/Spine/Chest/Neck/Head").SceneObject);
            rig.SetActive(false);
            var headless = rig.AddComponent<Kettlebay.Ragdoll>();
            // This ragdoll does get a profile, so the missing bone alone puts it in its error
            // state.
            headless.ragdollProfile = new RagdollProfile();
            rig.SetActive(true);
            // In the error state the mass is 0 and the call logs its own name instead of throwing,
            // so a caller must not take 0 for a weighed result.
            Assert.Equal(0f, headless.CalculateMass());
            Assert.Contains(log.Lines, l => l.Text.StartsWith("Cant find physics bone: Head on ragdoll:"));
            Assert.Contains(log.Lines, l => l.Text == "Ragdoll is in error state, maybe it's not humanoid? (CalculateMass)");
        }
        finally { EngineLog.RemoveSink(log); }
    }
}
