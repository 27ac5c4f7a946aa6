using Zelkova;

namespace Kettlebay;

/// <summary>
/// What both ends of a stick level do: the stick goes off and away, the HUD drops its restart button and progress
/// bar, the health bars hide, and after a delay the given screen shows. The delayed call is not tied to the
/// volume that ended the level.
/// </summary>
public static class StickLevelEnd
{
    public static void Finish(float aDelay, Action aShowScreen)
    {
        var menu = ZelEngine.Get<Menu>();
        menu?.GetController<TouchStickController>()?.SetEnable(false).SetVisible(false).Reset();
        var hud = menu?.GetController<InGameController>();
        hud?.ShowRestartButton(false);
        hud?.ShowProgressBar(false);
        menu?.GetController<HealthBarController>()?.Hide();
        ZelDelayed.Call(aDelay, aShowScreen);
    }

    public static void ShowGameOver() => ZelEngine.Get<Menu>()?.GetController<GameOverController>()?.Show();

    public static void ShowDebriefing() => ZelEngine.Get<Menu>()?.GetController<DebriefingController>()?.Show();
}
