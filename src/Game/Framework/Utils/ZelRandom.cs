using System.Numerics;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// The game's own random numbers, seedable so that runs repeat. Its integer range includes both bounds,
/// unlike the engine's.
/// </summary>
public static class ZelRandom
{
    static Random _random = new();

    public static void Seed(int aSeed) => _random = new Random(aSeed);

    /// <summary>A uniform value in the closed range [0, 1].</summary>
    public static float Value
    {
        get
        {
            // NextDouble never returns 1; stretch it so both ends can come out.
            double u = _random.NextDouble() * (1.0 + 1e-7);
            return (float)(u > 1.0 ? 1.0 : u);
        }
    }

    /// <summary>Lower + unit draw × (upper − lower), rounded half to even: both bounds occur, each half as often as an inner value.</summary>
    public static int Range(int aLower, int aUpper) =>
        // In doubles: the span of two far-apart bounds does not fit in an int.
        (int)(aLower + System.Math.Round(Value * ((double)aUpper - aLower), MidpointRounding.ToEven));

    public static float Range(float aLower, float aUpper) => aLower + (aUpper - aLower) * Value;

    public static float Range(Vector2 aValue) => Range(aValue.X, aValue.Y);

    public static string GetGuidDefault() => Guid.NewGuid().ToString("D");

    /// <summary>Whole seconds since 1970-01-01 UTC (the services' wall clock), then two draws of Range(0, 1000000), joined by "-".</summary>
    public static string GetGuid()
    {
        long seconds = (long)(Services.Current.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        return seconds + "-" + Range(0, 1000000) + "-" + Range(0, 1000000);
    }
}
