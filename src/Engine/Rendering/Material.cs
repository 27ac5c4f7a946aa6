namespace Lanternfall.Engine;

/// <summary>How a surface is shaded: a base colour, how much it glows, and whether light reaches it at all.</summary>
public sealed class Material
{
    public Color Color = Color.White;
    /// <summary>0 = fully lit by the scene's light, 1 = shows its colour at full strength regardless of light.</summary>
    public float Emission;
    /// <summary>Skips lighting and fog (markers, effects).</summary>
    public bool Unlit;

    public Material() { }
    public Material(Color color) => Color = color;
}
