namespace Kettlebay;

/// <summary>Whether the road mover walks a road or crosses on a straight line to the next one.</summary>
public enum MoveMode
{
    Road = 0,
    Cross = 1,
}
