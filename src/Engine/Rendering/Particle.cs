using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Spin axis (confetti) in world space.</summary>
    public Vector3 Axis;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>Spin angle in radians and its rate per second.</summary>
    public float Angle, Spin;
    /// <summary>Phase of the sideways flutter, radians.</summary>
    public float Phase;
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1f;
}
