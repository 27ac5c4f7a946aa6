/*
 * Collects a rig's transforms into elements, then equips the physics bones. BuildRagdollElements
 * comes first, because its bone map is what the other build steps read and fill in. BuildBones
 * then erases old parts and adds colliders, bodies, joints and bone components in that order, or
 * skips all of this for an authored rig, and ends by tuning to the profile in both cases. Sizes
 * are measured in each bone's local space from the pose the rig has at that moment.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Turns a humanoid rig into a ragdoll: finds the eleven physics bones and every other transform below the hips,
/// and (unless the rig was authored with them) gives the bones colliders sized from the rig's own proportions,
/// bodies, joints to their parent bones and bone components. Tuning to a profile is in Ragdoll.Tuning.
/// </summary>
public static class RagdollBuilder
{
    public static readonly HumanBone[] capsuleBones =
    {
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
    };

    /// <summary>
    /// Limbs with another physics bone below them, so their length can be measured to that bone;
    /// the other capsule bones need an estimate.
    /// </summary>
    public static readonly HashSet<HumanBone> upperCapsuleBones =
        new() { HumanBone.LeftUpperArm, HumanBone.RightUpperArm, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg };

    static readonly HumanBone[] LimbRoots =
        { HumanBone.LeftUpperArm, HumanBone.RightUpperArm, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg };

    /// <summary>Capsules of the arms lie along the bone's X, of the legs along its Y.</summary>
    public static int CapsuleAxis(HumanBone aBone) => aBone.ToString().Contains("Arm") ? 0 : 1;

    /// <summary>
    /// Puts the eleven physics bones first in the list, in bone-index order, followed by the other
    /// transforms depth first from the hips. Callers must go by the return value: after a missing
    /// bone the map is emptied, but the list still holds the elements found before it.
    /// </summary>
    public static bool BuildRagdollElements(Animator aAnimator, out List<RagdollTransform> aAllElements,
        out Dictionary<HumanBone, RagdollTransform> aBoneElements)
    {
        aAllElements = new List<RagdollTransform>();
        aBoneElements = new Dictionary<HumanBone, RagdollTransform>();
        if (aAnimator == null)
        {
            EngineLog.Error("No animator found...(BuildRagdollFromPrebuilt");
            return false;
        }
        var seen = new HashSet<Transform>();
        for (int i = 0; i < Ragdoll.bonesCount; i++)
        {
            var bone = Ragdoll.humanBones[i];
            var t = aAnimator.GetBoneTransform(bone);
            if (t == null)
            {
                EngineLog.Error($"Cant find physics bone: {bone} on ragdoll: {aAnimator.Name}");
                aBoneElements.Clear();
                return false;
            }
            seen.Add(t);
            var element = new RagdollTransform(t, false, true, i == 0);
            aBoneElements[bone] = element;
            aAllElements.Add(element);
        }
        AddNonBones(aBoneElements[HumanBone.Hips].transform, seen, aAllElements);
        return true;
    }

    static void AddNonBones(Transform aTransform, HashSet<Transform> aSeen, List<RagdollTransform> aInto)
    {
        // A physics bone is not added twice, but the walk still goes on through it, since fingers,
        // toes and attached objects hang below such bones.
        if (!aSeen.Contains(aTransform)) aInto.Add(new RagdollTransform(aTransform, CarriesBody(aTransform), false, false));
        foreach (var child in aTransform.Children) AddNonBones(child, aSeen, aInto);
    }

    /// <summary>
    /// Counts inactive objects too. The answer is taken while the elements are collected, so on a
    /// rig without authored bodies the ones BuildRigidodies adds later do not change it.
    /// </summary>
    static bool CarriesBody(Transform aTransform) =>
        aTransform.SceneObject.GetComponentInChildren<PhysicsBody>(includeInactive: true) != null;

    /// <summary>
    /// The map must hold all eleven bones. Bodies have to exist before joints, which take their
    /// connected body from the map. For an authored rig only the head offset is measured and the
    /// profile applied.
    /// </summary>
    public static void BuildBones(Animator aAnimator, RagdollProfile aProfile, bool aAddComponents,
        Dictionary<HumanBone, RagdollTransform> aBones, out float aInitialHeadOffsetFromChest)
    {
        if (aAddComponents)
        {
            EraseRagdoll(aAnimator);
            BuildCapsules(aBones);
            AddBreastColliders(aBones);
            AddHeadCollider(aBones);
            BuildRigidodies(aBones);
            BuildJoints(aBones);
            BuildBones(aBones);
        }
        var chest = aBones[HumanBone.Chest].transform;
        // Height of the head bone in the chest's local space, handed out as well because tuning
        // needs it to place the chest's top and to bound the head offset.
        aInitialHeadOffsetFromChest = chest.InverseTransformPoint(aBones[HumanBone.Head].transform.Position).Y;
        Ragdoll.UpdateBonesToProfileValues(aBones, aProfile, aInitialHeadOffsetFromChest);
    }

    public static void EraseRagdoll(Animator aAnimator)
    {
        if (aAnimator == null)
        {
            EngineLog.Error("No animator found... (EraseRagdoll)");
            return;
        }
        var hips = aAnimator.GetBoneTransform(HumanBone.Hips);
        if (hips == null) return;
        // Joints go before the bodies they connect.
        DestroyComponents<RagdollBone>(hips.SceneObject);
        DestroyComponents<PhysicsJoint>(hips.SceneObject);
        DestroyComponents<PhysicsBody>(hips.SceneObject);
        DestroyComponents<Collider>(hips.SceneObject);
    }

    /// <summary>Deferred while the world runs (gone at the end of the frame).</summary>
    public static void DestroyComponents<T>(SceneObject aObject) where T : Component
    {
        foreach (var c in aObject.GetComponentsInChildren<T>(includeInactive: true)) SceneObject.Destroy(c);
    }

    public static void BuildCapsules(Dictionary<HumanBone, RagdollTransform> aBones)
    {
        foreach (var bone in capsuleBones)
        {
            int axis = CapsuleAxis(bone);
            var element = aBones[bone];
            var t = element.transform;
            float length;
            // The length is signed: a child on the negative side of the axis gives a negative
            // value, which later puts the capsule's centre on that side.
            if (upperCapsuleBones.Contains(bone))
                length = Component(t.InverseTransformPoint(aBones[Ragdoll.GetChildBone(bone)].transform.Position), axis);
            else
            {
                // With no physics bone below, the limb is first taken to be as long as its parent
                // and to run on in the same direction. For a limb without children this estimate
                // is the final length.
                var fromParent = t.Position - aBones[Ragdoll.GetParentBone(bone)].transform.Position;
                length = Component(t.InverseTransformPoint(t.Position + fromParent), axis);
                if (t.ChildCount > 0)
                {
                    var box = new Bounds(Vector3.Zero, Vector3.Zero);
                    EncapsulateBelow(t, t, ref box);
                    // The estimate now only chooses the side, and the farthest descendant there
                    // gives the length. An estimate of -0.28 with descendants from -0.35 to 0.02
                    // gives -0.35: centre -0.175, height 0.35. The box starts at the bone's
                    // origin, so Max is never below 0 nor Min above it.
                    length = length > 0f ? Component(box.Max, axis) : Component(box.Min, axis);
                }
            }
            // The radius is left to the profile.
            var capsule = t.SceneObject.AddComponent<CapsuleCollider>();
            capsule.Direction = axis;
            var center = Vector3.Zero;
            SetComponent(ref center, axis, length * 0.5f);
            capsule.Center = center;
            capsule.Height = MathF.Abs(length);
            element.collider = capsule;
        }
    }

    static void EncapsulateBelow(Transform aSpace, Transform aTransform, ref Bounds aBox)
    {
        aBox.Encapsulate(aSpace.InverseTransformPoint(aTransform.Position));
        foreach (var child in aTransform.Children) EncapsulateBelow(aSpace, child, ref aBox);
    }

    public static void AddBreastColliders(Dictionary<HumanBone, RagdollTransform> aBones)
    {
        // Both boxes enclose all four limb roots, which makes them as wide as shoulders and hips.
        // The hips box ends at the chest bone and the chest box starts there, so they stack
        // instead of overlapping along an upright spine.
        var hipsBox = GetBoxBounds(aBones, HumanBone.Hips, HumanBone.Chest, LimbRoots, false);
        var chestBox = GetBoxBounds(aBones, HumanBone.Chest, HumanBone.Head, LimbRoots, true);
        aBones[HumanBone.Hips].collider = AddBoxCollider(aBones[HumanBone.Hips].transform, hipsBox);
        aBones[HumanBone.Chest].collider = AddBoxCollider(aBones[HumanBone.Chest].transform, chestBox);
    }

    /// <summary>A box in the bone's local space around it and the limb roots, topped at the cut-off bone.</summary>
    public static Bounds GetBoxBounds(Dictionary<HumanBone, RagdollTransform> aBones, HumanBone aBone, HumanBone aTopCutoff,
        HumanBone[] aEncapsulate, bool aAdjustMin)
    {
        var t = aBones[aBone].transform;
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var other in aEncapsulate) box.Encapsulate(t.InverseTransformPoint(aBones[other].transform.Position));
        var min = box.Min;
        var max = box.Max;
        // The upper legs would pull the chest box down to the pelvis. With legs at -0.35, arms at
        // 0.15 and the head at 0.3, the height range -0.35 to 0.15 becomes 0 to 0.3.
        if (aAdjustMin) min.Y = 0f;
        max.Y = t.InverseTransformPoint(aBones[aTopCutoff].transform.Position).Y;
        return Bounds.FromMinMax(min, max);
    }

    public static BoxCollider AddBoxCollider(Transform aBone, Bounds aBox)
    {
        var box = aBone.SceneObject.AddComponent<BoxCollider>();
        box.Center = aBox.Center;
        box.Size = aBox.Size;
        return box;
    }

    public static void AddHeadCollider(Dictionary<HumanBone, RagdollTransform> aBones)
    {
        var head = aBones[HumanBone.Head];
        // Radius and centre come from the profile during tuning.
        head.collider = head.transform.SceneObject.AddComponent<SphereCollider>();
    }

    public static void BuildRigidodies(Dictionary<HumanBone, RagdollTransform> aBones)
    {
        foreach (var bone in Ragdoll.humanBones)
        {
            var element = aBones[bone];
            element.rigidbody = element.transform.SceneObject.AddComponent<PhysicsBody>();
            element.collisionDetectionModeBeforeKinematic = element.rigidbody.CollisionDetectionMode;
        }
    }

    public static void BuildJoints(Dictionary<HumanBone, RagdollTransform> aBones)
    {
        var noLimit = new JointLimit(0f);
        // Lower limbs come before upper ones in this order, so a knee is joined before its thigh
        // has had its turn; that works only because all bodies were added beforehand. The hips are
        // the root and get no joint, which leaves ten.
        foreach (var bone in Ragdoll.humanBones)
        {
            if (bone == HumanBone.Hips) continue;
            var element = aBones[bone];
            var joint = element.transform.SceneObject.AddComponent<Joint6>();
            joint.EnablePreprocessing = false;
            joint.Anchor = Vector3.Zero;
            joint.ConnectedBody = aBones[Ragdoll.GetParentBone(bone)].rigidbody;
            // Zero limits with limited motion hold each joint stiff until tuning writes the
            // profile's angles.
            joint.LowAngularXLimit = joint.HighAngularXLimit = joint.AngularYLimit = joint.AngularZLimit = noLimit;
            joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
            element.joint = joint;
        }
    }

    public static void BuildBones(Dictionary<HumanBone, RagdollTransform> aBones)
    {
        foreach (var bone in Ragdoll.humanBones)
        {
            var element = aBones[bone];
            element.bone = element.transform.SceneObject.AddComponent<RagdollBone>();
            // Contacts are reported with this component, and its bone id tells the collision code
            // which bone to weaken.
            element.bone.bone = bone;
        }
    }

    static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
