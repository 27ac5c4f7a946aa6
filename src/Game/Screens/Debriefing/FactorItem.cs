namespace Kettlebay;

/// <summary>One sector of the roller's arc: its angular width in degrees and its multiplier.</summary>
public struct FactorItem
{
    public float length;
    public float coef;
}
