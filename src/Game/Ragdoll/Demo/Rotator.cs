using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Turns its object about the world axes by a fixed number of degrees per frame.</summary>
public sealed class Rotator : Behaviour
{
    public Vector3 axisWeights = new(0f, 0f, 1f);
    public float speed = 1f;

    protected override void OnFrame()
    {
        var degrees = axisWeights * speed;
        Transform.Rotation = Rotations.FromEuler(degrees) * Transform.Rotation;
    }
}
