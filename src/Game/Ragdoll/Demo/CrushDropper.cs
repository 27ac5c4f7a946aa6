using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Drops a heavy box onto the character's head from a little above it.</summary>
public sealed class CrushDropper : FallCycle
{
    public PhysicsBody box;
    /// <summary>Height of the box's centre above the character's feet when it is let go.</summary>
    public float dropHeight = 2.4f;

    protected override void Begin()
    {
        box.Rotation = Quaternion.Identity;
        box.Position = character.Transform.Position + new Vector3(0f, dropHeight, 0f);
        box.AngularVelocity = Vector3.Zero;
        box.Velocity = Vector3.Zero;
    }
}
