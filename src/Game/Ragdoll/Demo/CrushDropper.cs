using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Drops a heavy box onto the character's head from a little above it.</summary>
public sealed class CrushDropper : FallCycle
{
    /// <summary>Height of the box's centre above the character's feet when it is let go.</summary>
    public float dropHeight = 2.4f;
    /// <summary>How far behind the head it is let go: the box then tips the character forward, one way every round.</summary>
    public float behind;

    protected override void Begin()
    {
        var feet = character.Transform.Position;
        Place(box, feet + new Vector3(0f, dropHeight, 0f) - character.Transform.Forward * behind, Quaternion.Identity);
    }
}
