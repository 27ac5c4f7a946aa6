using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Throws a box at the character's chest so that it arrives at about <see cref="speed"/>, from the front and from
/// behind in turn, so the knocks do not walk the character out of its place.
/// </summary>
public sealed class BoxThrower : FallCycle
{
    public PhysicsBody box;
    public float speed = 10f;
    /// <summary>Where the throw starts, relative to the character's feet, in world axes.</summary>
    public Vector3 from = new(-1f, 1.5f, -3f);
    public float chestHeight = 1.35f;

    bool _mirrored;

    protected override void Begin()
    {
        var feet = character.Transform.Position;
        var start = feet + (_mirrored ? new Vector3(from.X, from.Y, -from.Z) : from);
        _mirrored = !_mirrored;
        var target = feet + new Vector3(0f, chestHeight, 0f);
        float t = Vector3.Distance(start, target) / speed;
        // Aimed above the chest by the drop that gravity adds on the way.
        var velocity = (target - start) / t - Physics.Gravity * (0.5f * t);
        box.Rotation = Quaternion.Identity;
        box.Position = start;
        box.AngularVelocity = Vector3.Zero;
        box.Velocity = velocity;
    }
}
