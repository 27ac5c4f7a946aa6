/*
 * Scales the direction to unit length on construction, so GetPoint measures in world units:
 * direction (0, 0, 4) from the zero origin gives (0, 0, 5) at distance 5.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>A half-line in world space; <see cref="Direction"/> is unit length.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        // A near-zero direction becomes +Z, as dividing zero by its length would give NaN.
        Direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
