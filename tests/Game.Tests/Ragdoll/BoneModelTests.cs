/*
 * Pins down the data the ragdoll is built and driven from: the order and kinship of the eleven
 * physics bones, the tables keyed by that order, and the default numbers of the two profiles. The
 * first tests read the static bone model and profiles made in code; the shipped profiles are then
 * loaded through a RagdollWorld and compared with some of those defaults. The remaining tests
 * write a broken Bad.json under a temporary resources folder and expect the content library to
 * refuse it with a message naming file and field. A change to the bone order or to a default
 * therefore has to be made here as well.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The bone model, the bone-keyed tables and the profiles' defaults.</summary>
public class BoneModelTests
{
    /// <summary>
    /// Left and right limbs don't sit in one regular pattern: the right lower arm is 7 and the left
    /// upper arm 10, so an index must be looked up rather than computed. Minus one marks a bone
    /// that has no physics body, such as the neck or a foot.
    /// </summary>
    [Theory]
    [InlineData(HumanoidBone.Hips, 0)]
    [InlineData(HumanoidBone.LeftUpperLeg, 6)]
    [InlineData(HumanoidBone.RightLowerArm, 7)]
    [InlineData(HumanoidBone.LeftUpperArm, 10)]
    [InlineData(HumanoidBone.Neck, -1)]
    [InlineData(HumanoidBone.Spine, -1)]
    [InlineData(HumanoidBone.LeftFoot, -1)]
    [InlineData(HumanoidBone.RightShoulder, -1)]
    [InlineData(HumanoidBone.LeftHand, -1)]
    [InlineData(HumanoidBone.UpperChest, -1)]
    public void Bone2Index_maps_physics_bones_to_their_index_and_every_other_bone_to_minus_one(HumanoidBone bone, int index) =>
        Assert.Equal(index, Kettlebay.Ragdoll.Bone2Index(bone));

    [Fact]
    public void Bone2Index_inverts_humanBones_and_parents_and_children_follow_the_rig()
    {
        // A round trip over every index shows that no two physics bones share one and that none is
        // missing from the lookup.
        for (int i = 0; i < Kettlebay.Ragdoll.bonesCount; i++) Assert.Equal(i, Kettlebay.Ragdoll.Bone2Index(Kettlebay.Ragdoll.humanBones[i]));
        // Hips doubles as the answer for "none": it is its own parent, and it is also returned for
        // Neck, which is outside the model. A caller that walks up the parents must stop at Hips
        // or it will loop.
        Assert.Equal(HumanBone.Hips, Kettlebay.Ragdoll.GetParentBone(HumanBone.Hips));
        Assert.Equal(HumanBone.Hips, Kettlebay.Ragdoll.GetParentBone(HumanBone.Neck));
        Assert.Equal(HumanBone.Chest, Kettlebay.Ragdoll.GetParentBone(HumanBone.RightUpperArm));
        Assert.Equal(HumanBone.LeftUpperLeg, Kettlebay.Ragdoll.GetParentBone(HumanBone.LeftLowerLeg));
        Assert.Equal(HumanBone.RightLowerArm, Kettlebay.Ragdoll.GetChildBone(HumanBone.RightUpperArm));
        // A lower leg and the head end their chains, so their child is given as Hips too; that
        // result must not be read as a real child.
        Assert.Equal(HumanBone.Hips, Kettlebay.Ragdoll.GetChildBone(HumanBone.LeftLowerLeg));
        Assert.Equal(HumanBone.Hips, Kettlebay.Ragdoll.GetChildBone(HumanBone.Head));
    }

    [Fact]
    public void A_table_is_keyed_by_order_a_template_is_shared_and_a_bone_outside_the_model_is_refused()
    {
        // The constructor hands this one record to every bone without copying it. The mass of 5
        // set through Head below is therefore read back through LeftLowerArm.
        var shared = new RagdollProfile.BoneProfile { mass = 2f };
        var table = new RagdollProfileBoneData(shared);
        Assert.All(Kettlebay.Ragdoll.humanBones, b => Assert.Same(shared, table[b]));
        table[HumanBone.Head].mass = 5f;
        Assert.Equal(5f, table[HumanBone.LeftLowerArm].mass);

        Assert.Throws<ArgumentOutOfRangeException>(() => table[HumanBone.Neck]);
        // Without a template the entries exist but their data is null, so it has to be filled in
        // before use.
        Assert.All(new RagdollProfileBoneData().boneDatas, e => Assert.Null(e.boneData));
        // A dictionary must cover all the physics bones; one holding Hips alone throws instead of
        // leaving gaps in the table.
        var partial = new Dictionary<HumanBone, RagdollProfile.BoneProfile> { [HumanBone.Hips] = shared };
        Assert.Throws<KeyNotFoundException>(() => new RagdollProfileBoneData(partial));
    }

    [Fact]
    public void RagdollProfile_defaults_match_the_table_and_weigh_sixteen_kilograms()
    {
        var profile = new RagdollProfile();
        Assert.Equal(-0.05f, profile.headOffset.Y);
        float mass = 0f;
        for (int i = 0; i < Kettlebay.Ragdoll.bonesCount; i++)
        {
            var bone = profile.boneData[Kettlebay.Ragdoll.humanBones[i]];
            // Each default record carries its own place in the bone order, which must agree with
            // the key it is found under.
            Assert.Equal(i, bone.boneIndex);
            Assert.Equal(CollisionDetectionMode.ContinuousDynamic, bone.collisionDetection);
            Assert.Equal((0.05f, 0f, 1000f, 10f), (bone.angularDrag, bone.drag, bone.maxAngularVelocity, bone.maxDepenetrationVelocity));
            mass += bone.mass;
        }
        // The sum is compared to four decimals because adding eleven floats can leave a small
        // rounding error.
        Assert.Equal(16f, mass, 4);
        var leftUpperArm = profile.boneData[HumanBone.LeftUpperArm];
        // The four numbers are the low and high X limits, then the Y and Z limits, in degrees.
        Assert.Equal((-90f, 45f, 85f, 25f), (leftUpperArm.angularXLimit.X, leftUpperArm.angularXLimit.Y, leftUpperArm.angularYLimit, leftUpperArm.angularZLimit));
        Assert.Equal((System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY), (leftUpperArm.axis1, leftUpperArm.axis2));
        Assert.Equal((0.15f, 0.3f), (profile.boneData[HumanBone.Head].colliderRadius, profile.boneData[HumanBone.Chest].boxZSize));
    }

    [Fact]
    public void RagdollControllerProfile_curves_fall_from_one_to_zero_and_neighbours_follow_the_table()
    {
        var profile = new RagdollControllerProfile();
        var hips = profile.boneData[HumanBone.Hips];
        var head = profile.boneData[HumanBone.Head];
        // Each bone owns its curves, so tuning the hips can't change the head.
        Assert.NotSame(hips.fallForceDecay, head.fallForceDecay);
        // Time 3 lies past the last key at 1 and must still give 0: the curve holds its end value
        // and doesn't run on below zero.
        foreach (var (t, v) in new[] { (0f, 1f), (0.5f, 0.5f), (1f, 0f), (3f, 0f) })
        {
            Assert.Equal(v, hips.fallForceDecay.Evaluate(t), 4);
            Assert.Equal(v, head.fallTorqueDecay.Evaluate(t), 4);
        }
        // The comparison is by position, so the order of the neighbours counts as well as their
        // names.
        Assert.Equal(new[] { HumanBone.Chest, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.Head },
            profile.boneData[HumanBone.LeftUpperArm].neighbors);
        Assert.Equal((250f, 1.5f, 3f, 0.05f, 20f), (profile.maxTorque, profile.fallDecaySpeed, profile.ragdollMinTime, profile.settledSpeed, profile.crushMass));
        // Speeds from 10 to 50 map to 0 to 1: 30 gives (30 - 10) / (50 - 10) = 0.5, and 60 is held
        // at 1.
        Assert.Equal((0f, 0.5f, 1f, 1f), (profile.DecayForSpeed(10f), profile.DecayForSpeed(30f), profile.DecayForSpeed(50f), profile.DecayForSpeed(60f)));
    }

    [Fact]
    public void The_shipped_profiles_keep_the_defaults_and_probe_the_ground_not_the_ragdoll_layer()
    {
        var world = new RagdollWorld(ground: false);
        var controller = world.Content.Load<RagdollControllerProfile>("Characters/RagdollControllerProfile");
        var ragdoll = world.Content.Load<RagdollProfile>("Characters/RagdollProfile");
        // The whole mask is compared, so a further layer added to the shipped file fails here. The
        // next check shows that the ragdoll's layer is not the one bit that is set; otherwise a
        // ragdoll could take its own body for ground.
        Assert.Equal(1 << Layers.NameToLayer("Default"), controller.checkGroundMask.Value);
        Assert.Equal(0, controller.checkGroundMask & (1 << Kettlebay.Ragdoll.layer));
        Assert.Equal(new RagdollControllerProfile().blendTime, controller.blendTime);
        Assert.Equal(2.5f, ragdoll.boneData[HumanBone.Hips].mass);
    }

    /// <summary>A table of <paramref name="count"/> entries in bone-index order, each with the given record.</summary>
    static string Table(int count, string record) =>
        "{ \"boneDatas\": [" + string.Join(", ", Kettlebay.Ragdoll.humanBones.Take(count).Select(b => $"{{ \"bone\": \"{b}\", \"boneData\": {record} }}")) + "] }";

    /// <summary>
    /// A valid curve, so that the row using it fails on the missing fallTorqueDecay and not on
    /// fallForceDecay.
    /// </summary>
    const string Curve = "[[0, 1, 0, 0], [1, 0, 0, 0]]";

    /// <summary>
    /// Rows hold the field, its JSON value and a text the message must contain. A range with equal
    /// ends is refused like a reversed one, and a fallDecaySpeed of 0 like a negative one. In the
    /// last two rows the table has all eleven bones, so the fault lies in the records.
    /// </summary>
    public static TheoryData<string, string, string> BrokenControllerProfiles => new()
    {
        { "decayMagnitudeRange", "[50, 10]", "decayMagnitudeRange" },
        { "decayMagnitudeRange", "[20, 20]", "decayMagnitudeRange" },
        { "blendTime", "-1", "blendTime" },
        { "fallDecaySpeed", "0", "fallDecaySpeed" },
        { "fallDecaySpeed", "-1.5", "fallDecaySpeed" },
        { "boneData", "null", "table of the physics bones" },
        { "boneData", Table(11, "null"), "boneDatas[0]" },
        { "boneData", Table(11, $"{{ \"fallForceDecay\": {Curve} }}"), "fallTorqueDecay" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllerProfiles))]
    public void A_controller_profile_value_that_would_break_the_hand_over_is_refused_naming_the_file_and_field(string field, string value, string named) =>
        AssertRefused<RagdollControllerProfile>(field, value, named);

    /// <summary>
    /// Writes an asset whose only field besides its type is the broken one, so the refusal can come
    /// from nothing else. The type name in the file is taken from T and has to be registered before
    /// the load can resolve it.
    /// </summary>
    static void AssertRefused<T>(string field, string value, string named) where T : Asset
    {
        using var temp = new TempDir("game");
        var dir = temp.Path;
        var file = Path.Combine(dir, "resources", "Bad.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $"{{ \"type\": \"{typeof(T).Name}\", \"{field}\": {value} }}");
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        var world = new World();
        var content = world.AddModule(new ContentLibrary(dir));
        var e = Assert.Throws<ContentException>(() => content.Load<T>("Bad"));
        Directory.Delete(dir, true);
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>A ragdoll profile's table: every bone in the model's order, with the mass given to the last entry.</summary>
    static string ProfileTable(IEnumerable<string> bones, string lastMass) =>
        "{ \"type\": \"RagdollProfile\", \"boneData\": { \"boneDatas\": [ "
        + string.Join(", ", bones.Select((b, i) => $"{{ \"bone\": \"{b}\", \"boneData\": {{ \"mass\": {(i == 10 ? lastMass : "2")} }} }}"))
        + " ] } }";

    static readonly string[] ModelOrder = Kettlebay.Ragdoll.humanBones.Select(b => b.ToString()).ToArray();

    /// <summary>
    /// Index 10 is the last of the eleven entries, so the first two rows break just that one mass.
    /// With one bone there is no index 10 and the mass stays 2; the reversed table has good masses
    /// too, which leaves length and order as the only faults.
    /// </summary>
    public static TheoryData<string, string, string> BrokenProfiles => new()
    {
        { "no mass", ProfileTable(ModelOrder, "0"), "boneDatas[10].boneData.mass\": expected a number above 0, got 0" },
        { "negative mass", ProfileTable(ModelOrder, "-5"), "expected a number above 0, got -5" },
        { "one bone", ProfileTable(ModelOrder.Take(1), "2"), "field \"boneData.boneDatas\": expected the 11 bones Hips, Chest" },
        { "out of order", ProfileTable(ModelOrder.Reverse(), "2"), "(entry 0 is not Hips)" },
    };

    [Theory, MemberData(nameof(BrokenProfiles))]
    public void A_ragdoll_profile_without_a_mass_or_a_whole_table_is_refused_naming_the_file_and_field(string _, string json, string expected)
    {
        using var temp = new TempDir("game");
        var file = Path.Combine(temp.Path, "resources", "Bad.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        var content = new World().AddModule(new ContentLibrary(temp.Path));
        var e = Assert.Throws<ContentException>(() => content.Load<RagdollProfile>("Bad"));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(expected, e.Message);
        // The table as the model orders it loads.
        File.WriteAllText(file, ProfileTable(ModelOrder, "2"));
        // A new world and library read the rewritten file, so nothing kept from the refused load
        // can decide the result.
        Assert.Equal(2f, new World().AddModule(new ContentLibrary(temp.Path)).Load<RagdollProfile>("Bad").boneData[HumanBone.LeftUpperArm].mass);
    }
}
