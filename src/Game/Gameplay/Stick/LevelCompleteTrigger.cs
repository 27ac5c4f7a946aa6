using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The finish volume of a stick level: the player's first entry wins, and the debriefing shows 0.25 s later.</summary>
public class LevelCompleteTrigger : Behaviour
{
    static Action _showDebriefing;

    protected override void OnTriggerEntered(Collider other)
    {
        var player = other.SceneObject.GetComponent<PlayerMovement>();
        if (player == null || !player.End(StickLevelOutcome.Won)) return;
        StickLevelEnd.Finish(0.25f, _showDebriefing ??= StickLevelEnd.ShowDebriefing);
    }
}
