using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>How a ragdoll controller follows animation, falls, decays and gets up.</summary>
public sealed class RagdollControllerProfile : Asset
{
    [BoneData] public RagdollControllerProfileBoneData boneData;
    /// <summary>Joint drive spring at full follow strength.</summary>
    public float maxTorque = 250f;
    /// <summary>Rate at which the fall decay runs from 1 to 0.</summary>
    /// <summary>0 or less would never end a fall: the character would neither lie nor get up.</summary>
    [AuthoredRange(0, AboveMin = true)] public float fallDecaySpeed = 1.5f;
    /// <summary>Below this animated speed (m/s) gravity is put into the followed velocity.</summary>
    public float maxGravityAddVelocity = 1f;
    /// <summary>Minimum dot of the hips' up with world up for velocity following.</summary>
    public float loseFollowDot = 0.5f;
    public float ragdollMinTime = 3f;
    /// <summary>Hips speed (m/s) under which the body counts as settled.</summary>
    public float settledSpeed = 0.05f;
    /// <summary>How a body that stays down is brought to rest.</summary>
    public RestSettings rest = new();
    /// <summary>Seconds after the get-up starts before the animated body is moved under the ragdoll.</summary>
    public float orientateDelay = 0.25f;
    /// <summary>Layers of the ground probe.</summary>
    public LayerMask checkGroundMask;
    /// <summary>A negative one would never end the blend (and push the pose past its lying snapshot); 0 is a cut.</summary>
    [AuthoredRange(0)] public float blendTime = 1f;
    /// <summary>Own horizontal speed (m/s) that ragdolls on contact.</summary>
    public float outgoingMagnitudeThreshold = 5f;
    /// <summary>Relative contact speed (m/s) that ragdolls.</summary>
    public float incomingMagnitudeThreshold = 5f;
    public float crushMass = 20f;
    /// <summary>How close to the top of the character a crushing contact must be.</summary>
    public float crushMassTopOffset = 0.25f;
    /// <summary>Contact speeds (X min, Y max) mapped to bone decay 0 to 1.</summary>
    public Vector2 decayMagnitudeRange = new(10f, 50f);
    /// <summary>Share of a bone's decay passed to its neighbours.</summary>
    public float neighborDecayMultiplier = 0.75f;

    public RagdollControllerProfile()
    {
        boneData = new RagdollControllerProfileBoneData(new Dictionary<HumanBone, BoneProfile>
        {
            [HumanBone.Hips] = new(0, HumanBone.Chest, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg),
            [HumanBone.Chest] = new(1, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.RightUpperArm),
            [HumanBone.Head] = new(2, HumanBone.Chest, HumanBone.LeftUpperArm, HumanBone.RightUpperArm),
            [HumanBone.RightLowerLeg] = new(3, HumanBone.RightUpperLeg, HumanBone.Hips),
            [HumanBone.LeftLowerLeg] = new(4, HumanBone.LeftUpperLeg, HumanBone.Hips),
            [HumanBone.RightUpperLeg] = new(5, HumanBone.Hips, HumanBone.RightLowerLeg),
            [HumanBone.LeftUpperLeg] = new(6, HumanBone.Hips, HumanBone.LeftLowerLeg),
            [HumanBone.RightLowerArm] = new(7, HumanBone.RightUpperArm, HumanBone.Chest),
            [HumanBone.LeftLowerArm] = new(8, HumanBone.LeftUpperArm, HumanBone.Chest),
            [HumanBone.RightUpperArm] = new(9, HumanBone.Chest, HumanBone.RightLowerArm, HumanBone.LeftUpperArm, HumanBone.Head),
            [HumanBone.LeftUpperArm] = new(10, HumanBone.Chest, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.Head),
        });
    }

    /// <summary>
    /// A range whose minimum is not below its maximum would turn every decay into NaN or a negative number, so it is
    /// refused when the asset loads.
    /// </summary>
    public override void OnLoaded()
    {
        if (!(decayMagnitudeRange.X < decayMagnitudeRange.Y))
            throw new FormatException(
                $"field \"decayMagnitudeRange\": the minimum ({decayMagnitudeRange.X}) must be below the maximum ({decayMagnitudeRange.Y})");
        // The fall follows every bone's curves in every step: a bone without them failed each step of every fall.
        if (boneData == null) throw new FormatException("field \"boneData\": a table of the physics bones is needed");
        if (boneData.FindValueFault(BoneProfile.FindFault) is { } fault) throw new FormatException($"field \"boneData\": {fault}");
    }

    /// <summary>Bone decay for a contact speed: 0 at the range's minimum, 1 at its maximum and beyond.</summary>
    public float DecayForSpeed(float aSpeed)
    {
        float span = decayMagnitudeRange.Y - decayMagnitudeRange.X;
        return span > 0f ? System.Math.Clamp((aSpeed - decayMagnitudeRange.X) / span, 0f, 1f) : 0f;
    }

    /// <summary>One bone's fall curves and the bones that share its decay.</summary>
    public sealed class BoneProfile
    {
        public AnimationCurve fallForceDecay;
        public AnimationCurve fallTorqueDecay;
        public HumanBone[] neighbors;
        public int boneIndex;

        public BoneProfile() { }

        /// <summary>What keeps a bone's record from driving its fall, or null.</summary>
        public static string FindFault(BoneProfile aProfile) =>
            aProfile == null ? "the bone's record is missing"
            : aProfile.fallForceDecay == null || aProfile.fallTorqueDecay == null ? "both \"fallForceDecay\" and \"fallTorqueDecay\" are needed"
            : null;

        public BoneProfile(int aBoneIndex, params HumanBone[] aNeighbors)
        {
            boneIndex = aBoneIndex;
            neighbors = aNeighbors;
            fallForceDecay = new AnimationCurve();
            fallTorqueDecay = new AnimationCurve();
        }
    }
}

public sealed class RagdollControllerProfileBoneDataElement : BoneDataElement<RagdollControllerProfile.BoneProfile> { }

public sealed class RagdollControllerProfileBoneData
    : BoneData<RagdollControllerProfileBoneDataElement, RagdollControllerProfile.BoneProfile>
{
    public RagdollControllerProfileBoneData() { }
    public RagdollControllerProfileBoneData(IReadOnlyDictionary<HumanBone, RagdollControllerProfile.BoneProfile> aMap) : base(aMap) { }
    public RagdollControllerProfileBoneData(RagdollControllerProfile.BoneProfile aTemplate) : base(aTemplate) { }
}
