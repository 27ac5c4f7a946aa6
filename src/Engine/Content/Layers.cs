namespace Lanternfall.Engine.Content;

/// <summary>
/// The project's layer names (index 0..31). Content writes layers by name; physics owns which layers collide.
/// A project settings asset may register more names at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    static readonly string[] Names = new string[Count];

    static Layers()
    {
        Register(0, "Default");
        Register(1, "TransparentFX");
        Register(2, "Ignore Raycast");
        Register(4, "Water");
        Register(5, "UI");
        Register(8, "Ragdoll");
    }

    /// <summary>Names a layer; an empty or null name frees it.</summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layers are 0..{Count - 1}");
        lock (Names)
        {
            if (!string.IsNullOrEmpty(name))
                for (int i = 0; i < Count; i++)
                    if (i != layer && Names[i] == name) throw new ArgumentException($"layer name \"{name}\" is already layer {i}");
            Names[layer] = string.IsNullOrEmpty(name) ? null : name;
        }
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names)
            for (int i = 0; i < Count; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return "";
        lock (Names) return Names[layer] ?? "";
    }

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
