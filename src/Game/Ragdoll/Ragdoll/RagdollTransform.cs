using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>One transform of a ragdoll copy with the physics parts found on it and the element it follows.</summary>
public sealed class RagdollTransform
{
    public RagdollBone bone;
    public PhysicsBody rigidbody;
    public Joint6 joint;
    public Collider collider;
    public readonly Transform transform;
    public readonly bool isBoneParent;
    public readonly bool isRoot;
    public readonly bool isBone;
    public RagdollTransform followTarget { get; private set; }
    public Vector3 snapshotPosition;
    public Quaternion snapshotRotation = Quaternion.Identity;
    public CollisionDetectionMode collisionDetectionModeBeforeKinematic;
    /// <summary>The snapshot's sign has been matched to the source it blends with, last seen as this.</summary>
    bool _snapshotSignMatched;
    Quaternion _blendSource;

    public RagdollTransform(Transform aTransform, bool aIsBoneParent, bool aIsBone, bool aIsRoot)
    {
        transform = aTransform;
        isBoneParent = aIsBoneParent;
        isBone = aIsBone;
        isRoot = aIsRoot;
        bone = aTransform.GetComponent<RagdollBone>();
        rigidbody = aTransform.GetComponent<PhysicsBody>();
        if (rigidbody != null) collisionDetectionModeBeforeKinematic = rigidbody.CollisionDetectionMode;
        collider = FirstSolidCollider(aTransform.SceneObject);
        if (!aIsRoot) joint = aTransform.GetComponent<Joint6>();
    }

    static Collider FirstSolidCollider(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Collider collider and not CapsuleMover) return collider;
        return null;
    }

    /// <summary>World rotation for the root, local rotation for every other element.</summary>
    public Quaternion GetRotation() => isRoot ? transform.Rotation : transform.LocalRotation;

    public void SetRotation(Quaternion aRotation)
    {
        if (isRoot) transform.Rotation = aRotation;
        else transform.LocalRotation = aRotation;
    }

    public void SaveSnapshot()
    {
        if (isRoot) snapshotPosition = transform.Position;
        snapshotRotation = GetRotation();
        _snapshotSignMatched = false;
    }

    public void LoadSnapShot() => TeleportTo(snapshotPosition, snapshotRotation);

    /// <summary>
    /// Blend 0 gives the source pose (the follow target when asked and set), 1 the snapshot. The snapshot's sign is
    /// matched to the source once, at the first blend after it was saved, and the source's sign is then kept
    /// continuous: blending by the shortest path, a limb whose animation passes half a turn away from its lying pose
    /// would swing across in one frame (a get-up drove a lying leg into the ground at 16 m/s).
    /// </summary>
    public void LoadSnapshot(float aSnapshotBlend, bool aUseFollowTarget)
    {
        var source = aUseFollowTarget && followTarget != null ? followTarget : this;
        var sourceRotation = source.GetRotation();
        if (!_snapshotSignMatched)
        {
            if (Quaternion.Dot(sourceRotation, snapshotRotation) < 0f) snapshotRotation = -snapshotRotation;
            _snapshotSignMatched = true;
        }
        else if (Quaternion.Dot(sourceRotation, _blendSource) < 0f) sourceRotation = -sourceRotation;
        _blendSource = sourceRotation;
        var position = Vector3.Lerp(source.transform.Position, snapshotPosition, aSnapshotBlend);
        var rotation = Rotations.SlerpArc(sourceRotation, snapshotRotation, aSnapshotBlend);
        TeleportTo(position, rotation);
    }

    /// <summary>
    /// Puts the element on a pose (a non-root element only turns: its position is its parent chain's) and moves its
    /// body there through the kinematic path, so a dynamic body is carried rather than flung.
    /// </summary>
    public void TeleportTo(Vector3 aPosition, Quaternion aRotation)
    {
        if (isRoot) transform.Position = aPosition;
        SetRotation(aRotation);
        if (rigidbody == null) return;
        var mode = rigidbody.CollisionDetectionMode;
        bool madeKinematic = !rigidbody.IsKinematic;
        if (madeKinematic)
        {
            rigidbody.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            rigidbody.IsKinematic = true;
        }
        rigidbody.MovePosition(transform.Position);
        rigidbody.MoveRotation(transform.Rotation);
        if (madeKinematic)
        {
            rigidbody.IsKinematic = false;
            rigidbody.CollisionDetectionMode = mode;
        }
    }

    public void TeleportToTarget()
    {
        if (followTarget != null) TeleportTo(followTarget.transform.Position, followTarget.GetRotation());
    }

    public void SetFollowTarget(RagdollTransform aTarget) => followTarget = aTarget;

    public void SetKinematic(bool aKinematic)
    {
        if (rigidbody == null) return;
        if (aKinematic)
        {
            collisionDetectionModeBeforeKinematic = rigidbody.CollisionDetectionMode;
            rigidbody.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            rigidbody.IsKinematic = true;
        }
        else
        {
            rigidbody.IsKinematic = false;
            rigidbody.CollisionDetectionMode = collisionDetectionModeBeforeKinematic;
        }
    }

    public void SetCollisionDetectionMode(CollisionDetectionMode aMode)
    {
        collisionDetectionModeBeforeKinematic = aMode;
        if (rigidbody != null) rigidbody.CollisionDetectionMode = aMode;
    }

    public void EnableJointLimits(JointMotion aMotion)
    {
        if (joint == null) return;
        joint.AngularZMotion = aMotion;
        joint.AngularYMotion = aMotion;
        joint.AngularXMotion = aMotion;
    }

    public T AddComponent<T>() where T : Component, new() => transform.SceneObject.AddComponent<T>();

    public override string ToString() => transform.Name;
}
