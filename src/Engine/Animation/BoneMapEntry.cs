namespace Lanternfall.Engine;

/// <summary>One bone of a <see cref="BoneMap"/>: its id and its object path below the animator's object.</summary>
public sealed class BoneMapEntry
{
    public HumanoidBone bone;
    public string path;

    public BoneMapEntry() { }
    public BoneMapEntry(HumanoidBone bone, string path)
    {
        this.bone = bone;
        this.path = path;
    }
}
