using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A contact that began in the last physics step, as seen from one of its two colliders. Contacts are reused:
/// read what you need inside <c>OnContact</c> and keep no reference to it afterwards.
/// </summary>
public sealed class Contact
{
    public const int MaxPoints = 4;
    internal readonly ContactPoint[] Points = new ContactPoint[MaxPoints];

    /// <summary>The collider whose behaviours receive this contact.</summary>
    public Collider ThisCollider { get; internal set; }
    public Collider Collider { get; internal set; }
    /// <summary>The other collider's body, or null when it is static (or a capsule mover).</summary>
    public PhysicsBody Body { get; internal set; }
    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;
    /// <summary>
    /// Velocity of the other collider relative to this one at the first contact point: at a begin as the step began
    /// (the approach, before the solver slowed it; a teleported body moving as its teleport implies), at a stay as
    /// the step ended.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse the solver applied to this collider in the step the contact began (N·s).</summary>
    public Vector3 Impulse { get; internal set; }
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Points[index];
    }

    /// <summary>Copies up to <c>into.Length</c> points and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, ContactCount);
        Array.Copy(Points, into, n);
        return n;
    }

    public ReadOnlySpan<ContactPoint> Contacts => new(Points, 0, ContactCount);
}
