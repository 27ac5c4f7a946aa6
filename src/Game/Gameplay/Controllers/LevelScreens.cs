using Zelkova;

namespace Kettlebay;

/// <summary>
/// The screens a road level's flow hands over to, found in the menu scenario. One place, so the flow controllers
/// read as their steps and a world without the start scene's menu (a test level) simply skips them.
/// </summary>
public static class LevelScreens
{
    static T Screen<T>() where T : class => ZelEngine.Get<Menu>()?.GetController<T>();

    public static void ShowLobby() => Screen<LobbyController>()?.Show();

    /// <summary>The level cannot be played: the shell covers it and says why (only logged without the shell).</summary>
    public static void ReportUnplayable(string aReason)
    {
        var levels = Lanternfall.Engine.SceneObject.FindFirst<LevelManager>(true);
        if (levels != null) levels.ReportUnplayable(aReason);
        else A.Error(aReason, "LevelScreens");
    }

    public static void HideLobby() => Screen<LobbyController>()?.Hide();

    /// <summary>The in-game screen of a road level shows its progress bar, as the HUD promises.</summary>
    public static void ShowInGame()
    {
        var hud = Screen<InGameController>();
        if (hud == null) return;
        hud.Show();
        hud.ShowProgressBar(true);
        hud.LevelProgress = 0f;
    }

    public static void HideInGame() => Screen<InGameController>()?.Hide();

    public static void ShowRestartButton(bool aVisible) => Screen<InGameController>()?.ShowRestartButton(aVisible);

    public static void SetProgress(float aValue)
    {
        var hud = Screen<InGameController>();
        if (hud != null && hud.IsShowing) hud.SetProgress(aValue);
    }

    public static void ShowDebriefing() => Screen<DebriefingController>()?.Show();

    public static void ShowGameOver() => Screen<GameOverController>()?.Show();
}
