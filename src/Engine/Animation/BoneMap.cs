namespace Lanternfall.Engine;

/// <summary>
/// Where each humanoid bone sits in a rig: bone id → object path below the animator's object. Shared by every
/// copy of a character; the animator resolves the paths to transforms once per rig.
/// </summary>
public sealed class BoneMap : Asset
{
    public BoneMapEntry[] bones = Array.Empty<BoneMapEntry>();
    string[] _paths;

    public override void OnLoaded() => Index();

    /// <summary>The path of a bone id, or null when the map does not list it.</summary>
    public string GetPath(int boneId)
    {
        if (_paths == null) Index();
        return (uint)boneId < (uint)_paths.Length ? _paths[boneId] : null;
    }

    /// <summary>Rebuilds the lookup after <see cref="bones"/> changed in code.</summary>
    public void Index()
    {
        var paths = new string[(int)HumanoidBone.LastBone];
        foreach (var e in bones ?? Array.Empty<BoneMapEntry>())
        {
            if (e == null) continue;
            int id = (int)e.bone;
            if ((uint)id >= (uint)paths.Length) throw new InvalidOperationException($"bone map {Name}: {e.bone} is not a bone id");
            if (paths[id] != null) throw new InvalidOperationException($"bone map {Name}: {e.bone} is listed twice");
            paths[id] = e.path;
        }
        _paths = paths;
    }
}
