using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A volume below a train controller that shows (or hides) the train when the player enters it.</summary>
public class TrainTriggerActivate : Behaviour
{
    public bool IsActivate;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        GetComponentInParent<TrainControler>()?.ActivateTrain(IsActivate);
    }
}
