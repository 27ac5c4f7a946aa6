using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>Moves what enters it with the given tag back to a point, keeping its rotation (a loop for traffic).</summary>
public class CarsTeleportTrigger : Behaviour
{
    public Transform TeleportToPosition;
    public string TelepotTag = "";

    protected override void OnTriggerEntered(Collider other)
    {
        if ((other.Tag ?? "") != (TelepotTag ?? "")) return;
        // Move the body, not only the collider's own object, when the collider sits below it.
        var moved = other.AttachedBody != null ? other.AttachedBody.Transform : other.Transform;
        moved.Position = TeleportToPosition.Position;
    }
}
