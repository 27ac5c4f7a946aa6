using System.Numerics;

namespace Zelkova;

public static class Vector2Extension
{
    public static Vector2 SetX(this Vector2 aValue, float aX) => new(aX, aValue.Y);
    public static Vector2 SetY(this Vector2 aValue, float aY) => new(aValue.X, aY);

    /// <summary>Each component to the nearest integer, halves to even (2.5 → 2, 3.5 → 4).</summary>
    public static Vector2 Round(this Vector2 aValue) =>
        new(MathF.Round(aValue.X, MidpointRounding.ToEven), MathF.Round(aValue.Y, MidpointRounding.ToEven));

    /// <summary>Each component cut toward zero (−1.5 → −1).</summary>
    public static Vector2 Floor(this Vector2 aValue) => new(MathF.Truncate(aValue.X), MathF.Truncate(aValue.Y));
}
