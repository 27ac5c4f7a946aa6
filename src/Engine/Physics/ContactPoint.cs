using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>One point of a contact, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position, midway between the two surfaces.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Distance between the surfaces; negative when they overlap.</summary>
    public float Separation { get; init; }
    public Collider ThisCollider { get; init; }
    public Collider OtherCollider { get; init; }
}
