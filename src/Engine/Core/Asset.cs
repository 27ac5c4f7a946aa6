namespace Lanternfall.Engine;

/// <summary>
/// A plain data object loaded from content by resource path (settings, presets, clips). Assets are shared:
/// copies of objects that reference an asset reference the same one.
/// </summary>
public abstract class Asset
{
    /// <summary>The resource path the asset was loaded from, or its given name.</summary>
    public string Name { get; set; }

    /// <summary>Called once after the content loader has set the authored fields.</summary>
    public virtual void OnLoaded() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
