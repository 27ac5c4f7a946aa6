namespace Kettlebay;

/// <summary>
/// A table of one value per physics bone. Entry i belongs to <c>Ragdoll.humanBones[i]</c>: the array order is the
/// key, the stored <c>bone</c> field is not compared.
/// </summary>
public abstract class BoneData<E, T> where E : BoneDataElement<T>, new() where T : class
{
    public E[] boneDatas;

    /// <summary>Every entry gets its bone and no value.</summary>
    protected BoneData() => Fill(_ => null);

    /// <summary>Entry i gets the map's value for bone i; a bone missing from the map fails.</summary>
    protected BoneData(IReadOnlyDictionary<HumanBone, T> aMap) => Fill(bone => aMap[bone]);

    /// <summary>Every entry gets the same value object (shared, not copied).</summary>
    protected BoneData(T aTemplate) => Fill(_ => aTemplate);

    void Fill(Func<HumanBone, T> valueOf)
    {
        boneDatas = new E[Ragdoll.bonesCount];
        for (int i = 0; i < boneDatas.Length; i++)
            boneDatas[i] = BoneDataElement<T>.GetBoneDataElement<E>(Ragdoll.humanBones[i], valueOf(Ragdoll.humanBones[i]));
    }

    /// <summary>The value for a physics bone; a bone outside the model is a caller error.</summary>
    public T this[HumanBone aBone]
    {
        get
        {
            int index = Ragdoll.Bone2Index(aBone);
            if (index < 0) throw new ArgumentOutOfRangeException(nameof(aBone), aBone, "not a physics bone");
            return boneDatas[index].boneData;
        }
    }

    /// <summary>
    /// What keeps an authored table from serving a ragdoll, or null: it must hold one entry per physics bone (a
    /// shorter one fails at the first lookup past its end) and, where <paramref name="aHasValue"/> is given, a usable
    /// value in every entry. The text names the entry as content does ("boneDatas[3]").
    /// </summary>
    public string FindFault(Func<T, string> aHasValue = null)
    {
        if (boneDatas == null || boneDatas.Length != Ragdoll.bonesCount)
            return $"\"boneDatas\" must hold {Ragdoll.bonesCount} entries, one per physics bone in bone-index order; it holds {boneDatas?.Length ?? 0}";
        for (int i = 0; i < boneDatas.Length; i++)
        {
            if (boneDatas[i] == null) return $"\"boneDatas[{i}]\" ({Ragdoll.humanBones[i]}) is missing";
            if (aHasValue?.Invoke(boneDatas[i].boneData) is { } fault) return $"\"boneDatas[{i}]\" ({Ragdoll.humanBones[i]}): {fault}";
        }
        return null;
    }

    public int bonesCount => Ragdoll.bonesCount;
    public IReadOnlyList<HumanBone> humanBones => Ragdoll.humanBones;
}

/// <summary>Marks a bone-table field for the authoring editor; no behaviour at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoneDataAttribute : Attribute { }
