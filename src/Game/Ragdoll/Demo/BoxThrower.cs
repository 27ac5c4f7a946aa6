using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Throws a box at the character's chest so that it arrives at about <see cref="speed"/>, from <see cref="from"/> and
/// from <see cref="returnFrom"/> in turn, so it falls on its back and on its front in turn.
/// </summary>
public sealed class BoxThrower : FallCycle
{
    public float speed = 10f;
    /// <summary>Where the throw starts, relative to the character's feet, in world axes.</summary>
    public Vector3 from = new(-3f, 1.5f, 0f);
    /// <summary>Where every second throw starts: on the other side, so the character falls the other way.</summary>
    public Vector3 returnFrom = new(3f, 1.5f, 0f);
    public float chestHeight = 1.35f;

    bool _mirrored;

    protected override void Begin()
    {
        var feet = character.Transform.Position;
        var start = feet + (_mirrored ? returnFrom : from);
        _mirrored = !_mirrored;
        var target = feet + new Vector3(0f, chestHeight, 0f);
        float t = Vector3.Distance(start, target) / speed;
        // Aimed above the chest by the drop that gravity adds on the way.
        var velocity = (target - start) / t - Physics.Gravity * (0.5f * t);
        Place(box, start, Quaternion.Identity);
        box.Velocity = velocity;
    }
}
