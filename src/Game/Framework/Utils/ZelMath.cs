/*
 * Stateless float arithmetic in which the vector overloads reduce to the scalar ones, so a change
 * to a scalar formula reaches them too.
 */
using System.Numerics;

namespace Zelkova;

/// <summary>Float helpers: tolerant comparison, linear blends and remaps, distances.</summary>
public static class ZelMath
{
    public static bool Equal(float aA, float aB, float aDiff) => MathF.Abs(aA - aB) <= aDiff;

    /// <summary>
    /// Tested per axis, not by distance: (0, 0) and (1, 1) are equal at a tolerance of 1 though
    /// about 1.41 apart.
    /// </summary>
    public static bool Equal(Vector2 aA, Vector2 aB, float aDiff) => Equal(aA.X, aB.X, aDiff) && Equal(aA.Y, aB.Y, aDiff);

    public static bool Equal(Vector3 aA, Vector3 aB, float aDiff) =>
        Equal(aA.X, aB.X, aDiff) && Equal(aA.Y, aB.Y, aDiff) && Equal(aA.Z, aB.Z, aDiff);

    /// <summary>Maps <paramref name="aValue"/> from one range onto another; not clamped.</summary>
    public static float Remap(float aValue, float aLower1, float aUpper1, float aLower2, float aUpper2)
    {
        // The first range needs two different bounds, or this divides by zero. For 5 in 0 to 10
        // mapped onto 100 to 200, t is 0.5 and the result 150.
        float t = (aValue - aLower1) / (aUpper1 - aLower1);
        return (1f - t) * aLower2 + t * aUpper2;
    }

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float TrimToRange(float aValue, float aLower, float aUpper) =>
        aValue > aUpper ? aUpper : aValue < aLower ? aLower : aValue;

    /// <summary>
    /// Coefficients outside 0 to 1 extrapolate: from 10 to 20, 1.5 gives 25.
    /// </summary>
    public static float Lerp(float aLower, float aUpper, float aValue) => (1f - aValue) * aLower + aValue * aUpper;

    public static Vector2 Lerp(Vector2 aLower, Vector2 aUpper, float aCoef) =>
        new(Lerp(aLower.X, aUpper.X, aCoef), Lerp(aLower.Y, aUpper.Y, aCoef));

    public static float LerpClamped(float aLower, float aUpper, float aValue) => Lerp(aLower, aUpper, System.Math.Clamp(aValue, 0f, 1f));

    /// <summary>The coefficient t for which <see cref="Lerp(float,float,float)"/> gives <paramref name="aValue"/>.</summary>
    public static float LerpInv(float aLower, float aUpper, float aValue) => (aValue - aLower) / (aUpper - aLower);

    public static float Distance(float aX, float aY) => MathF.Sqrt(aX * aX + aY * aY);

    public static float Distance(Vector2 aA) => Distance(aA.X, aA.Y);

    public static float Distance(Vector2 aA, Vector2 aB) => Distance(aB.X - aA.X, aB.Y - aA.Y);
}
