using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// A table of one value per physics bone. Entry i belongs to <c>Ragdoll.humanBones[i]</c>: the array order is the
/// key. Content must name each entry's bone in that order, so a table that is short or out of order is refused
/// instead of giving one bone's values to another (or reading past its end).
/// </summary>
public abstract class BoneData<E, T> where E : BoneDataElement<T>, new() where T : class
{
    /// <summary>One entry per physics bone, in the model's order (the table is read by position).</summary>
    [AuthoredCheck(nameof(TableFault))] public E[] boneDatas;

    static string TableFault(E[] table)
    {
        var bones = Ragdoll.humanBones;
        string expected = $"the {bones.Length} bones {string.Join(", ", bones)}, each once and in that order";
        if (table == null || table.Length != bones.Length) return expected;
        for (int i = 0; i < table.Length; i++)
            if (table[i] == null || table[i].bone != bones[i]) return $"{expected} (entry {i} is not {bones[i]})";
        return null;
    }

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
    /// The first entry whose value <paramref name="aValueFault"/> finds unusable, named as content names it
    /// ("boneDatas[3]"), or null. The table's size and order are checked as it is read.
    /// </summary>
    public string FindValueFault(Func<T, string> aValueFault)
    {
        for (int i = 0; i < boneDatas.Length; i++)
            if (aValueFault(boneDatas[i]?.boneData) is { } fault) return $"\"boneDatas[{i}]\" ({Ragdoll.humanBones[i]}): {fault}";
        return null;
    }

    public int bonesCount => Ragdoll.bonesCount;
    public IReadOnlyList<HumanBone> humanBones => Ragdoll.humanBones;
}

/// <summary>Marks a bone-table field for the authoring editor; no behaviour at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoneDataAttribute : Attribute { }
