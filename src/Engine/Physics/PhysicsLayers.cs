namespace Lanternfall.Engine;

/// <summary>
/// Layer numbers physics itself relies on, and masks. Names come from the content side's
/// <see cref="Content.Layers"/> table; physics only ever compares numbers.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ragdoll = 8;
    public const int AllLayers = ~0;
    /// <summary>What a query hits when given no mask: everything except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static string LayerToName(int layer) => Content.Layers.LayerToName(layer);

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => Content.Layers.NameToLayer(name);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names) => Content.Layers.GetMask(names);
}
