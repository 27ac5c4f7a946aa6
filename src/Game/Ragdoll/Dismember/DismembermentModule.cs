using System.Collections;
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Removes limbs and the head from a ragdoll and restores them. Nothing is cut: the bone and everything below it
/// shrinks to a hundredth, on the ragdoll copy and the animated copy alike, and its collider moves to the layer that
/// raycasts ignore.
/// </summary>
public sealed class DismembermentModule
{
    public const string IgnoreRaycastLayerName = "Ignore Raycast";
    public const float DismemberedScale = 0.01f;

    public static readonly HumanBone[] dismemberableBones =
    {
        HumanBone.Head, HumanBone.RightUpperLeg, HumanBone.LeftUpperLeg, HumanBone.RightUpperArm, HumanBone.LeftUpperArm,
        HumanBone.RightLowerLeg, HumanBone.LeftLowerLeg, HumanBone.RightLowerArm, HumanBone.LeftLowerArm,
    };

    readonly Dictionary<HumanBone, RagdollTransform> _dismemberedBones = new();
    /// <summary>The scale each shrunk transform had, so a repair gives back that scale rather than 1.</summary>
    readonly Dictionary<Transform, Vector3> _scaleBefore = new();

    public IReadOnlyDictionary<HumanBone, RagdollTransform> dismemberedBones
    {
        get { FillIfNeeded(); return _dismemberedBones; }
    }

    void FillIfNeeded()
    {
        if (_dismemberedBones.Count == dismemberableBones.Length) return;
        _dismemberedBones.Clear();
        foreach (var bone in dismemberableBones) _dismemberedBones[bone] = null;
    }

    static bool IsDismemberable(HumanBone aBone) => Array.IndexOf(dismemberableBones, aBone) >= 0;

    public void DismemberBone(Ragdoll aRagdoll, RagdollTransform aElement, int aDelay, bool aIsFollowBone)
    {
        FillIfNeeded();
        if (aElement == null) return;
        if (!aIsFollowBone)
        {
            if (aElement.bone == null) return;
            var bone = aElement.bone.bone;
            if (!IsDismemberable(bone)) return;
            if (aDelay > 0)
            {
                aRagdoll.StartRoutine(DismemberBoneDelayed(aRagdoll, aElement, aDelay));
                return;
            }
            _dismemberedBones[bone] = aElement;
            if (aElement.collider != null) aElement.collider.SceneObject.Layer = PhysicsLayers.IgnoreRaycast;
            if (aElement.followTarget != null) DismemberBone(aRagdoll, aElement.followTarget, 0, true);
            var child = Ragdoll.GetChildBone(bone);
            if (child != HumanBone.Hips)
            {
                var childElement = aRagdoll.GetBone(child);
                if (!BoneDismembered(child)) DismemberBone(aRagdoll, childElement, 0, false);
            }
        }
        _scaleBefore.TryAdd(aElement.transform, aElement.transform.LocalScale);
        aElement.transform.LocalScale = new Vector3(DismemberedScale);
    }

    public IEnumerator DismemberBoneDelayed(Ragdoll aRagdoll, RagdollTransform aElement, int aDelay)
    {
        int repairs = _repairs;
        for (int counter = 0; counter < aDelay; counter++) yield return WaitPhysicsStep.Instance;
        // A repair since the removal was asked for cancels it: a revived character keeps its limbs.
        if (repairs == _repairs) DismemberBone(aRagdoll, aElement, 0, false);
    }

    /// <summary>Counts repairs, so removals still waiting when one happens know they are cancelled.</summary>
    int _repairs;

    public bool BoneDismembered(HumanBone aBone)
    {
        FillIfNeeded();
        return _dismemberedBones.TryGetValue(aBone, out var element) && element != null;
    }

    public bool BoneDismembered(RagdollTransform aElement) => aElement?.bone != null && BoneDismembered(aElement.bone.bone);

    /// <summary>Only dismemberable bones are valid.</summary>
    public void RepairBone(HumanBone aBone)
    {
        FillIfNeeded();
        if (!_dismemberedBones.TryGetValue(aBone, out var element))
            throw new ArgumentOutOfRangeException(nameof(aBone), aBone, "not a dismemberable bone");
        RepairBone(element);
        _dismemberedBones[aBone] = null;
    }

    public void RepairBones()
    {
        _repairs++;
        foreach (var bone in dismemberableBones) RepairBone(bone);
    }

    void RepairBone(RagdollTransform aElement)
    {
        if (aElement == null) return;
        aElement.transform.LocalScale = _scaleBefore.Remove(aElement.transform, out var scale) ? scale : Vector3.One;
        if (aElement.joint == null) return;
        if (aElement.collider != null) aElement.collider.SceneObject.Layer = Ragdoll.layer;
        RepairBone(aElement.followTarget);
    }
}
