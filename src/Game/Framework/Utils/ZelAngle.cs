using System.Numerics;

namespace Zelkova;

/// <summary>Angle helpers, in degrees unless the name says radians.</summary>
public static class ZelAngle
{
    const float RadToDeg = 57.29578f;

    /// <summary>Into [−180, 180] keeping the sign of the input; 180 and −180 stay as they are.</summary>
    public static float Normalize(float aValue)
    {
        float m = MathF.Abs(aValue) % 360f;
        if (m > 180f) m -= 360f;
        return aValue < 0f ? -m : m;
    }

    /// <summary>Blends two angles the shorter way around the circle.</summary>
    public static float LerpDeg(float aLower, float aUpper, float aCoef)
    {
        if (MathF.Abs(aLower - aUpper) > 180f) aUpper += aLower > aUpper ? 360f : -360f;
        return Normalize(aLower + (aUpper - aLower) * aCoef);
    }

    public static float BetweenRad(Vector2 aA, Vector2 aB) => MathF.Atan2(aB.Y - aA.Y, aB.X - aA.X);
    public static float BetweenRad(Vector2 aPoint) => MathF.Atan2(aPoint.Y, aPoint.X);
    public static float BetweenRad(float aX, float aY) => MathF.Atan2(aY, aX);

    public static float BetweenDeg(Vector2 aA, Vector2 aB) => BetweenRad(aA, aB) * RadToDeg;
    public static float BetweenDeg(Vector2 aPoint) => BetweenRad(aPoint) * RadToDeg;
    public static float BetweenDeg(float aX, float aY) => BetweenRad(aX, aY) * RadToDeg;
}
