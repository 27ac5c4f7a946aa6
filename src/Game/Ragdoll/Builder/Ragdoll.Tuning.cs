/*
 * Pushes a profile's numbers onto ragdoll parts that already exist, one physics bone at a time:
 * body, then collider, then joint. The head offset is first bounded against the rig's measured
 * head height; that one bounded value then places the head sphere, the top of the chest box and
 * the neck anchor, so the three agree. Nothing is created here, and a missing body, collider or
 * joint is passed over.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Applies a <see cref="RagdollProfile"/> to built (or authored) bodies, colliders and joints.</summary>
public sealed partial class Ragdoll
{
    const float VectorTolerance = 1e-5f;

    public static void UpdateBonesToProfileValues(Dictionary<HumanBone, RagdollTransform> aBones, RagdollProfile aProfile,
        float aInitialHeadOffsetFromChest)
    {
        if (aBones == null || aProfile == null) return;
        // Vector3 is a value type, so bounding this copy leaves the profile asset as authored. The
        // lower bound keeps the top of the chest box at least 0.1 above the chest bone: with the
        // head only 0.1 above it, an offset of -0.05 is raised to 0 and the top lands at 0.1.
        var headOffset = aProfile.headOffset;
        // The floor wins over the cap: on a rig whose head sits more than 1.9 m below its chest the two cross, and a
        // clamp to crossed bounds threw while the ragdoll was built.
        headOffset.Y = MathF.Max(MathF.Min(headOffset.Y, 2f), 0.1f - aInitialHeadOffsetFromChest);
        foreach (var bone in humanBones)
        {
            var profile = aProfile.boneData[bone];
            // The map must hold all eleven bones: a missing key throws here, even for a bone whose
            // profile is null.
            var element = aBones[bone];
            if (profile == null) continue;
            UpdateRigidbodyToProfile(element.rigidbody, profile);
            UpdateColliderToProfile(bone, element.collider, profile, headOffset, aInitialHeadOffsetFromChest);
            if (element.joint != null) UpdateJointToProfile(bone, element.joint, profile, headOffset);
        }
    }

    public static void UpdateRigidbodyToProfile(PhysicsBody aBody, RagdollProfile.BoneProfile aProfile)
    {
        if (aBody == null) return;
        aBody.MaxAngularVelocity = aProfile.maxAngularVelocity;
        aBody.AngularDrag = aProfile.angularDrag;
        aBody.Drag = aProfile.drag;
        aBody.Mass = aProfile.mass;
        aBody.Interpolation = aProfile.interpolation;
        aBody.CollisionDetectionMode = aProfile.collisionDetection;
        aBody.MaxDepenetrationVelocity = aProfile.maxDepenetrationVelocity;
    }

    public static void UpdateColliderToProfile(HumanBone aBone, Collider aCollider, RagdollProfile.BoneProfile aProfile,
        Vector3 aHeadOffset, float aInitialHeadOffsetFromChest)
    {
        if (aCollider == null) return;
        aCollider.Material = aProfile.colliderMaterial;
        switch (aBone, aCollider)
        {
            case (HumanBone.Head, SphereCollider sphere):
                sphere.Radius = aProfile.colliderRadius;
                // Raising the centre by one radius puts the sphere's lowest point on the neck
                // anchor: an offset of -0.05 and a radius of 0.15 give a centre at 0.1.
                sphere.Center = new Vector3(aHeadOffset.X, aHeadOffset.Y + aProfile.colliderRadius, aHeadOffset.Z);
                break;
            case (HumanBone.Hips or HumanBone.Chest, BoxCollider box):
                var center = box.Center;
                var size = box.Size;
                if (aBone == HumanBone.Chest)
                {
                    // Only the top moves; bottom and width stay as they are, so tuning again does
                    // not drift. A bottom of 0, an offset of -0.05 and a head 0.3 above the chest
                    // give a top of 0.25, hence centre Y 0.125 and height 0.25.
                    var bounds = new Bounds(center, size);
                    var max = bounds.Max;
                    max.Y = aHeadOffset.Y + aInitialHeadOffsetFromChest;
                    bounds = Bounds.FromMinMax(bounds.Min, max);
                    center = bounds.Center;
                    size = bounds.Size;
                }
                box.Center = new Vector3(center.X, center.Y, aProfile.boxZOffset);
                box.Size = new Vector3(size.X, size.Y, aProfile.boxZSize);
                break;
            case (_, CapsuleCollider capsule):
                // Height and centre keep the lengths measured from the rig.
                capsule.Radius = aProfile.colliderRadius;
                break;
            default:
                EngineLog.Warning($"{aBone}: its {aCollider.GetType().Name} is not the collider kind a ragdoll bone takes; left untuned");
                break;
        }
    }

    public static void UpdateJointToProfile(HumanBone aBone, Joint6 aJoint, RagdollProfile.BoneProfile aProfile, Vector3 aHeadOffset)
    {
        // Anchor and axes are written only when they have really changed; the limits below are
        // written on each call.
        if (aBone == HumanBone.Head && !Near(aJoint.Anchor, aHeadOffset)) aJoint.Anchor = aHeadOffset;
        if (!Near(aJoint.Axis, aProfile.axis1)) aJoint.Axis = aProfile.axis1;
        if (!Near(aJoint.SecondaryAxis, aProfile.axis2)) aJoint.SecondaryAxis = aProfile.axis2;
        bool off = aProfile.forceOff;
        aJoint.LowAngularXLimit = WithLimit(aJoint.LowAngularXLimit, off ? 0f : aProfile.angularXLimit.X);
        aJoint.HighAngularXLimit = WithLimit(aJoint.HighAngularXLimit, off ? 0f : aProfile.angularXLimit.Y);
        aJoint.AngularYLimit = WithLimit(aJoint.AngularYLimit, off ? 0f : aProfile.angularYLimit);
        aJoint.AngularZLimit = WithLimit(aJoint.AngularZLimit, off ? 0f : aProfile.angularZLimit);
    }

    static JointLimit WithLimit(JointLimit aLimit, float aValue)
    {
        aLimit.Limit = aValue;
        return aLimit;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < VectorTolerance * VectorTolerance;
}
