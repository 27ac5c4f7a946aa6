/*
 * Builds a lookup of the rig's bones on first use and offers whole-body operations on it: physics
 * switches, snapshots, teleports, collision exemptions and dismemberment. Most public methods
 * first pass through IsInErrorState, which triggers the build and, on a bad setup, logs and makes
 * them return a neutral value. The state they share is allElements, whose first bonesCount entries
 * are the physics bones; loops that stop there touch physics parts, loops over the whole array
 * also reach the other transforms. Contacts flow the other way, from each bone through the
 * Broadcast methods to the collision callbacks.
 */
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// The physics copy of a humanoid: its eleven physics bones carry bodies, colliders and joints. While the character
/// is animated it is hidden and follows the animated copy (the master); when the character falls physics moves it.
/// Initialization is lazy, so a controller on another object may use it before its own wake-up.
/// </summary>
public sealed partial class Ragdoll : Behaviour
{
    public enum TeleportType { All = 0, Bones = 1, BoneParents = 2, BonesAndBoneParents = 3, NonBones = 4 }

    public RagdollProfile ragdollProfile;
    /// <summary>The rig already carries its bodies, colliders, joints and bone components.</summary>
    public bool preBuilt;

    public DismembermentModule dismemberment { get; } = new();
    /// <summary>Every renderer and blob shadow under the root: they are switched together.</summary>
    public Behaviour[] allRenderers { get; private set; } = [];
    /// <summary>The eleven physics bones; null when the rig is not humanoid.</summary>
    public Dictionary<HumanBone, RagdollTransform> boneElements { get; private set; }
    /// <summary>The eleven bones in bone-index order, then every other transform below the hips.</summary>
    public RagdollTransform[] allElements { get; private set; } = [];
    /// <summary>
    /// Set when initialization begins, so true means it was attempted, not that the rig was usable.
    /// </summary>
    public bool initializedValues { get; private set; }
    public float initialHeadOffsetFromChest { get; private set; }
    public RagdollController controller { get; private set; }
    /// <summary>
    /// Null until someone subscribes. The first argument is the ragdoll bone that was touched.
    /// </summary>
    public Action<RagdollBone, Contact> onCollisionEnter, onCollisionStay, onCollisionExit;

    /// <summary>The physics layer of ragdoll bones.</summary>
    public static int layer => PhysicsLayers.Ragdoll;

    protected override void OnWake() => InitializeIfNeeded(nameof(OnWake));

    /// <summary>
    /// Runs once. A rig that fails is not tried again, so its boneElements stays null and later
    /// calls keep reporting the error.
    /// </summary>
    void InitializeIfNeeded(string aContext)
    {
        if (initializedValues) return;
        // Must be set before the work below: SetLayer and the failure branch go through
        // IsInErrorState, which calls back into this method and would otherwise recurse without
        // end.
        initializedValues = true;
        var animator = GetComponent<Animator>();
        if (!RagdollBuilder.BuildRagdollElements(animator, out var elements, out var bones))
        {
            allElements = elements.ToArray();
            boneElements = null;
            // Called only for its log entry; boneElements is already null, so the check is certain
            // to report.
            IsInErrorState(aContext);
            return;
        }
        allElements = elements.ToArray();
        boneElements = bones;
        RagdollBuilder.BuildBones(animator, ragdollProfile, !preBuilt, boneElements, out float headOffset);
        initialHeadOffsetFromChest = headOffset;
        // The rig is in its bind pose now, before the copy follows anything: the joints measure from it.
        for (int i = 1; i < bonesCount; i++) allElements[i].joint?.CaptureRestPose();
        // Needs allElements and boneElements filled, since SetLayer does its own error check and
        // walks the bones.
        SetLayer(layer);
        allRenderers = RagdollRenderers.Collect(SceneObject);
        // Hands the Broadcast methods to the bones rather than the callbacks themselves, so a
        // subscriber added later is still reached.
        for (int i = 0; i < bonesCount; i++)
            allElements[i].bone._InitializeInternal(humanBones[i], this, BroadcastCollisionEnter, BroadcastCollisionStay, BroadcastCollisionExit);
    }

    /// <summary>Initializes if needed and reports (and logs) a missing profile or a rig that is not humanoid.</summary>
    bool IsInErrorState(string aContext)
    {
        InitializeIfNeeded(aContext);
        if (ragdollProfile == null)
        {
            EngineLog.Error($"Ragdoll is in error state, no profile assigned!!! ({aContext})");
            return true;
        }
        if (boneElements == null || boneElements.Count == 0)
        {
            EngineLog.Error($"Ragdoll is in error state, maybe it's not humanoid? ({aContext})");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the array without initializing it, so before a successful initialization there is no
    /// entry 0 and this throws.
    /// </summary>
    public RagdollTransform RootBone() => allElements[0];

    /// <summary>
    /// Null both when the ragdoll is in error and when the bone is not one of the physics bones;
    /// only the second case logs the warning below.
    /// </summary>
    public RagdollTransform GetBone(HumanBone aBone)
    {
        if (IsInErrorState("GetPhysicsBone")) return null;
        if (boneElements.TryGetValue(aBone, out var element)) return element;
        EngineLog.Warning($"Cant find: {aBone} on ragdoll: {Name}");
        return null;
    }

    /// <summary>
    /// Matches physics bones only: a transform between or below them gives false and a null
    /// element.
    /// </summary>
    public bool Transform2HumanBone(Transform aTransform, out RagdollTransform aElement)
    {
        aElement = null;
        if (IsInErrorState("Transform2HumanBone")) return false;
        for (int i = 0; i < bonesCount; i++)
            if (allElements[i].transform == aTransform) { aElement = allElements[i]; return true; }
        return false;
    }

    public bool ColliderIsPartOfRagdoll(Collider aCollider)
    {
        if (IsInErrorState("ColliderIsPartOfRagdoll")) return false;
        for (int i = 0; i < bonesCount; i++)
            if (allElements[i].collider == aCollider) return true;
        return false;
    }

    /// <summary>
    /// Sums the bodies' current masses at each call; 0 means the ragdoll is in error.
    /// </summary>
    public float CalculateMass()
    {
        if (IsInErrorState("CalculateMass")) return 0f;
        float mass = 0f;
        for (int i = 0; i < bonesCount; i++) mass += allElements[i].rigidbody.Mass;
        return mass;
    }

    public void SetKinematic(bool aValue)
    {
        if (IsInErrorState("SetKinematic")) return;
        for (int i = 0; i < bonesCount; i++) allElements[i].rigidbody.IsKinematic = aValue;
    }

    public void UseGravity(bool aValue)
    {
        if (IsInErrorState("UseGravity")) return;
        for (int i = 0; i < bonesCount; i++) allElements[i].rigidbody.UseGravity = aValue;
    }

    public void SetLayer(int aLayer)
    {
        if (IsInErrorState("SetLayer")) return;
        for (int i = 0; i < bonesCount; i++) allElements[i].transform.SceneObject.Layer = aLayer;
    }

    /// <summary>
    /// Switching limits off sets the joints' motion to Free; the joints themselves stay.
    /// </summary>
    public void EnableJointLimits(bool aEnabled)
    {
        if (IsInErrorState("EnableJointLimits")) return;
        var motion = aEnabled ? JointMotion.Limited : JointMotion.Free;
        for (int i = 0; i < bonesCount; i++) allElements[i].EnableJointLimits(motion);
    }

    public void EnableRenderers(bool aEnabled)
    {
        if (IsInErrorState("EnableRenderers")) return;
        RagdollRenderers.Enable(allRenderers, aEnabled);
    }

    /// <summary>
    /// Used, for example, to keep the character's own mover and its incoming-collision detector
    /// from touching the bones.
    /// </summary>
    public void IgnoreCollisions(Collider aCollider, bool aIgnore)
    {
        if (IsInErrorState("IgnoreCollisions")) return;
        for (int i = 0; i < bonesCount; i++) Physics.IgnoreCollision(allElements[i].collider, aCollider, aIgnore);
    }

    /// <summary>Switches contact between every pair of bones, except a parent and child joined to each other.</summary>
    public void IgnoreSelfCollisions(bool aIgnore)
    {
        if (IsInErrorState("IgnoreSelfCollisions")) return;
        // Starting j after i visits each pair once: eleven bones give 55 pairs, less the joined
        // ones.
        for (int i = 0; i < bonesCount; i++)
            for (int j = i + 1; j < bonesCount; j++)
            {
                var a = allElements[i];
                var b = allElements[j];
                // Asked both ways because the index order does not tell which of the two carries
                // the joint.
                if (JoinedTo(b, a) || JoinedTo(a, b)) continue;
                Physics.IgnoreCollision(a.collider, b.collider, aIgnore);
            }
    }

    /// <summary>
    /// A bone without a joint, such as a root, is joined to no parent.
    /// </summary>
    static bool JoinedTo(RagdollTransform aChild, RagdollTransform aParent) =>
        aChild.joint != null && aChild.joint.ConnectedBody == aParent.rigidbody;

    public void SaveSnapshot()
    {
        if (IsInErrorState("SaveSnapshot")) return;
        foreach (var element in allElements) element.SaveSnapshot();
    }

    public void LoadSnapshot(float aSnapshotBlend, bool aUseFollowTarget)
    {
        if (IsInErrorState("LoadSnapshot")) return;
        foreach (var element in allElements) element.LoadSnapshot(aSnapshotBlend, aUseFollowTarget);
    }

    public void TeleportToTarget(TeleportType aType)
    {
        if (IsInErrorState("TeleportToTarget")) return;
        foreach (var element in allElements)
            if (Selected(element, aType)) element.TeleportToTarget();
    }

    /// <summary>
    /// Bones, BoneParents and NonBones split the elements without overlap: an element that is both
    /// a bone and a bone parent counts under Bones only. The default arm serves NonBones.
    /// </summary>
    static bool Selected(RagdollTransform aElement, TeleportType aType) => aType switch
    {
        TeleportType.All => true,
        TeleportType.Bones => aElement.isBone,
        TeleportType.BoneParents => !aElement.isBone && aElement.isBoneParent,
        TeleportType.BonesAndBoneParents => aElement.isBone || aElement.isBoneParent,
        _ => !aElement.isBone && !aElement.isBoneParent,
    };

    /// <summary>Each element follows the animated copy's element at the same place in the hierarchy.</summary>
    public void SetFollowTarget(Animator aFollowAnimator)
    {
        if (IsInErrorState("SetFollowTarget")) return;
        RagdollBuilder.BuildRagdollElements(aFollowAnimator, out var targets, out _);
        // Pairing is by index, so element 3 follows target 3. Differing counts would pair
        // unrelated transforms or run past the end, so existing targets are then left as they
        // were.
        if (targets.Count != allElements.Length)
        {
            EngineLog.Error($"children list different sizes for ragdoll: {Name}, and follow target: {aFollowAnimator?.Name}");
            return;
        }
        for (int i = 0; i < allElements.Length; i++) allElements[i].SetFollowTarget(targets[i]);
    }

    public void SetController(RagdollController aController) => controller = aController;
    public bool hasController => controller != null;

    /// <summary>
    /// The result is in bone order: entry 0 sits on the root bone. Requires an initialized ragdoll.
    /// </summary>
    public T[] AddComponentsToBones<T>() where T : Component, new()
    {
        var added = new T[bonesCount];
        for (int i = 0; i < bonesCount; i++) added[i] = allElements[i].AddComponent<T>();
        return added;
    }

    /// <summary>
    /// The delay counts physics steps: 3 waits three of them, while 0 removes the limb at once.
    /// Bones outside the module's dismemberable list are ignored.
    /// </summary>
    public void DismemberBone(RagdollTransform aElement, int aDelay) => dismemberment.DismemberBone(this, aElement, aDelay, false);
    /// <summary>
    /// Throws for a bone that is not dismemberable, such as the hips.
    /// </summary>
    public void RepairBone(HumanBone aBone) => dismemberment.RepairBone(aBone);
    /// <summary>
    /// Also cancels removals still waiting out their delay.
    /// </summary>
    public void RepairBones() => dismemberment.RepairBones();
    public bool BoneDismembered(RagdollTransform aElement) => dismemberment.BoneDismembered(aElement);
    public bool BoneDismembered(HumanBone aBone) => dismemberment.BoneDismembered(aBone);

    public void BroadcastCollisionEnter(RagdollBone aBone, Contact aCollision) => onCollisionEnter?.Invoke(aBone, aCollision);
    public void BroadcastCollisionStay(RagdollBone aBone, Contact aCollision) => onCollisionStay?.Invoke(aBone, aCollision);
    public void BroadcastCollisionExit(RagdollBone aBone, Contact aCollision) => onCollisionExit?.Invoke(aBone, aCollision);
}
