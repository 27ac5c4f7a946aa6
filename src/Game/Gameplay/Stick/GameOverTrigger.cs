using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// An obstacle volume of a stick level: each entry of the player costs 25 health; at 0 the level is lost, once,
/// with the "Oops!" notice and the game-over screen after 1.25 s.
/// </summary>
public class GameOverTrigger : Behaviour
{
    public const float Damage = 25f;

    static Action _showGameOver;

    protected override void OnTriggerEntered(Collider other)
    {
        var player = other.SceneObject.GetComponent<PlayerMovement>();
        if (player == null || player.Outcome != StickLevelOutcome.Playing) return;
        player.Health -= Damage;
        if (player.Health > 0f || !player.End(StickLevelOutcome.Lost)) return;
        ZelEngine.Get<Menu>()?.GetController<PopupNotifyController>()?.SetDescription("Oops!").Show();
        StickLevelEnd.Finish(1.25f, _showGameOver ??= StickLevelEnd.ShowGameOver);
    }
}
