namespace Lanternfall.Engine;

/// <summary>
/// An alpha group: its alpha multiplies every widget below it, and its depth orders its widgets as a block
/// against other panels. With <see cref="clipping"/> the widget on the same object clips what is drawn below.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public float alpha = 1f;
    public int depth;
    public bool clipping;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public int Depth { get => depth; set => depth = value; }
    public bool Clipping { get => clipping; set => clipping = value; }
}
