namespace Kettlebay;

/// <summary>How one bone takes hits.</summary>
public sealed class CombatBoneData
{
    public float damageMultiplier = 1f;
    /// <summary>Chance (0 to 1) that a hit on a dead character removes this bone.</summary>
    public float chanceDismember = 0.5f;
}

public sealed class CombatBoneDataElement : BoneDataElement<CombatBoneData> { }

/// <summary>One <see cref="CombatBoneData"/> per physics bone, each its own object.</summary>
public sealed class CombatBoneDataList : BoneData<CombatBoneDataElement, CombatBoneData>
{
    public CombatBoneDataList() : base(Ragdoll.humanBones.ToDictionary(b => b, _ => new CombatBoneData())) { }
}
