using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The component on each physics bone of a ragdoll copy: passes its collider's contacts to the ragdoll.</summary>
public sealed class RagdollBone : Behaviour
{
    public HumanBone bone;
    public Collider boneCollider { get; private set; }
    public Ragdoll ragdoll { get; private set; }
    public Action<RagdollBone, Contact> onCollisionEnter, onCollisionStay, onCollisionExit;

    /// <summary>A bone always has a body: one is added where the rig has none.</summary>
    protected override void OnWake()
    {
        if (GetComponent<PhysicsBody>() == null) SceneObject.AddComponent<PhysicsBody>();
        boneCollider ??= FindCollider();
    }

    Collider FindCollider()
    {
        foreach (var c in SceneObject.Components)
            if (c is Collider collider and not CapsuleMover) return collider;
        return null;
    }

    public void _InitializeInternal(HumanBone aBone, Ragdoll aRagdoll, Action<RagdollBone, Contact> aOnEnter,
        Action<RagdollBone, Contact> aOnStay, Action<RagdollBone, Contact> aOnExit)
    {
        ragdoll = aRagdoll;
        bone = aBone;
        boneCollider ??= FindCollider();
        onCollisionEnter += aOnEnter;
        onCollisionStay += aOnStay;
        onCollisionExit += aOnExit;
    }

    protected override void OnContact(Contact aContact) => onCollisionEnter?.Invoke(this, aContact);

    protected override void OnContactStay(Contact aContact) => onCollisionStay?.Invoke(this, aContact);

    protected override void OnContactExit(Contact aContact) => onCollisionExit?.Invoke(this, aContact);
}
