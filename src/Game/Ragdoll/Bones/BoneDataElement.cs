namespace Kettlebay;

/// <summary>One entry of a bone-keyed table: the bone and its value.</summary>
public abstract class BoneDataElement<T> where T : class
{
    /// <summary>Display flag of the authoring editor.</summary>
    public bool editorShown;
    public HumanBone bone;
    public T boneData;

    public static E GetBoneDataElement<E>(HumanBone aBone) where E : BoneDataElement<T>, new() => new() { bone = aBone };

    public static E GetBoneDataElement<E>(HumanBone aBone, T aBoneData) where E : BoneDataElement<T>, new() =>
        new() { bone = aBone, boneData = aBoneData };
}
