namespace Kettlebay;

/// <summary>The eleven physics bones of a humanoid ragdoll and how they hang together.</summary>
public sealed partial class Ragdoll
{
    /// <summary>The physics bones in bone-index order; index 0 (the hips) is the root.</summary>
    public static readonly HumanBone[] humanBones =
    {
        HumanBone.Hips, HumanBone.Chest, HumanBone.Head,
        HumanBone.RightLowerLeg, HumanBone.LeftLowerLeg, HumanBone.RightUpperLeg, HumanBone.LeftUpperLeg,
        HumanBone.RightLowerArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.LeftUpperArm,
    };

    public static readonly int bonesCount = humanBones.Length;

    /// <summary>Bone index by bone id for the ids 0..16; -1 marks a bone that is not a physics bone.</summary>
    static readonly int[] BoneIndexById = { 0, 6, 5, 4, 3, -1, -1, -1, 1, -1, 2, -1, -1, 10, 9, 8, 7 };

    /// <summary>The bone's index in <see cref="humanBones"/>, or -1 when it is not a physics bone.</summary>
    public static int Bone2Index(HumanBone bone)
    {
        int id = (int)bone;
        return (uint)id < (uint)BoneIndexById.Length ? BoneIndexById[id] : -1;
    }

    /// <summary>The physics bone a bone hangs from; the hips (and every bone outside the model) give the hips.</summary>
    public static HumanBone GetParentBone(HumanBone bone) => bone switch
    {
        HumanBone.Chest => HumanBone.Hips,
        HumanBone.Head => HumanBone.Chest,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Hips,
        HumanBone.LeftLowerLeg => HumanBone.LeftUpperLeg,
        HumanBone.RightLowerLeg => HumanBone.RightUpperLeg,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => HumanBone.Chest,
        HumanBone.LeftLowerArm => HumanBone.LeftUpperArm,
        HumanBone.RightLowerArm => HumanBone.RightUpperArm,
        _ => HumanBone.Hips,
    };

    /// <summary>The physics bone below an upper limb; any other bone gives the hips.</summary>
    public static HumanBone GetChildBone(HumanBone bone) => bone switch
    {
        HumanBone.LeftUpperLeg => HumanBone.LeftLowerLeg,
        HumanBone.RightUpperLeg => HumanBone.RightLowerLeg,
        HumanBone.LeftUpperArm => HumanBone.LeftLowerArm,
        HumanBone.RightUpperArm => HumanBone.RightLowerArm,
        _ => HumanBone.Hips,
    };
}
