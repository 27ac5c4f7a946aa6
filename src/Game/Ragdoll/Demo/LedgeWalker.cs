using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Has the character, put back where it first stood (on the ledge), walk off the edge.</summary>
public sealed class LedgeWalker : FallCycle
{
    public float gait = 1f;

    protected override void Begin() => character.GetComponent<CharacterMovement>().SetMovementSpeed(gait);
}
