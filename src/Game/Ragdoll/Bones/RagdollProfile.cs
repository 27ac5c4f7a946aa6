using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>How a ragdoll's physical body is built: joint limits and axes, masses, collider sizes per bone.</summary>
public sealed class RagdollProfile : Asset
{
    static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    /// <summary>Where the head's sphere and the neck joint sit relative to the head bone, metres.</summary>
    public Vector3 headOffset = new(0f, -0.05f, 0f);
    [BoneData] public RagdollProfileBoneData boneData;

    public RagdollProfile()
    {
        boneData = new RagdollProfileBoneData(new Dictionary<HumanBone, BoneProfile>
        {
            [HumanBone.Hips] = new(0, new(0, 0), 0, 0, Right, Forward, 2.5f, 0f, 0f, 0.3f),
            [HumanBone.Chest] = new(1, new(-45, 15), 15, 15, Right, Forward, 2.5f, 0f, 0f, 0.3f),
            [HumanBone.Head] = new(2, new(-75, 75), 25, 25, Right, Forward, 1f, 0.15f, 0f, 0.3f),
            [HumanBone.RightLowerLeg] = new(3, new(-90, 0), 10, 10, Right, Forward, 1.5f, 0.075f, 0f, 0.2f),
            [HumanBone.LeftLowerLeg] = new(4, new(-90, 0), 10, 10, Right, Forward, 1.5f, 0.075f, 0f, 0.2f),
            [HumanBone.RightUpperLeg] = new(5, new(-75, 100), 25, 0, Right, Forward, 1.5f, 0.1f, 0f, 0.2f),
            [HumanBone.LeftUpperLeg] = new(6, new(-75, 100), 25, 0, Right, Forward, 1.5f, 0.1f, 0f, 0.2f),
            [HumanBone.RightLowerArm] = new(7, new(0, 180), 15, 15, Up, Forward, 1f, 0.075f, 0f, 0.2f),
            [HumanBone.LeftLowerArm] = new(8, new(-180, 0), 15, 15, Up, Forward, 1f, 0.075f, 0f, 0.2f),
            [HumanBone.RightUpperArm] = new(9, new(-45, 90), 85, 25, Forward, Up, 1f, 0.075f, 0f, 0.2f),
            [HumanBone.LeftUpperArm] = new(10, new(-90, 45), 85, 25, Forward, Up, 1f, 0.075f, 0f, 0.2f),
        });
    }

    /// <summary>One bone's joint, body and collider settings (angles in degrees, lengths in metres, mass in kg).</summary>
    public sealed class BoneProfile
    {
        /// <summary>Twist limits about the primary axis: X low, Y high.</summary>
        public Vector2 angularXLimit;
        public float angularYLimit;
        public float angularZLimit;
        /// <summary>When set, all four angular limits are applied as 0.</summary>
        public bool forceOff;
        public Vector3 axis1;
        public Vector3 axis2;
        /// <summary>The physics library takes no mass of 0 or less; a bone listed without one weighs a kilogram.</summary>
        [AuthoredRange(0, AboveMin = true)] public float mass = 1f;
        public float angularDrag = 0.05f;
        public float drag;
        public float maxAngularVelocity = 1000f;
        public float maxDepenetrationVelocity = 10f;
        public BodyInterpolation interpolation = BodyInterpolation.None;
        public CollisionDetectionMode collisionDetection = CollisionDetectionMode.ContinuousDynamic;
        public PhysicsMaterial colliderMaterial;
        public float colliderRadius;
        public float boxZOffset;
        public float boxZSize;
        public int boneIndex;
        public bool showJointsEditor, showRBEditor, showColliderEditor;

        public BoneProfile() { }

        public BoneProfile(int aBoneIndex, Vector2 aAngularXLimit, float aAngularYLimit, float aAngularZLimit, Vector3 aAxis1,
            Vector3 aAxis2, float aMass, float aColliderRadius, float aBoxZOffset, float aBoxZSize)
        {
            boneIndex = aBoneIndex;
            angularXLimit = aAngularXLimit;
            angularYLimit = aAngularYLimit;
            angularZLimit = aAngularZLimit;
            axis1 = aAxis1;
            axis2 = aAxis2;
            mass = aMass;
            colliderRadius = aColliderRadius;
            boxZOffset = aBoxZOffset;
            boxZSize = aBoxZSize;
        }
    }
}

public sealed class RagdollProfileBoneDataElement : BoneDataElement<RagdollProfile.BoneProfile> { }

public sealed class RagdollProfileBoneData : BoneData<RagdollProfileBoneDataElement, RagdollProfile.BoneProfile>
{
    public RagdollProfileBoneData() { }
    public RagdollProfileBoneData(IReadOnlyDictionary<HumanBone, RagdollProfile.BoneProfile> aMap) : base(aMap) { }
    public RagdollProfileBoneData(RagdollProfile.BoneProfile aTemplate) : base(aTemplate) { }
}
