using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Puts the character back where it first stood (on the ledge) and has it walk off the edge.</summary>
public sealed class LedgeWalker : FallCycle
{
    public float gait = 1f;

    Vector3 _start;
    Quaternion _heading;

    protected override void OnStart()
    {
        base.OnStart();
        _start = character.Transform.Position;
        _heading = character.Transform.Rotation;
    }

    protected override void Begin()
    {
        character.Transform.SetPositionAndRotation(_start, _heading);
        character.GetComponent<CharacterMovement>().SetMovementSpeed(gait);
    }
}
