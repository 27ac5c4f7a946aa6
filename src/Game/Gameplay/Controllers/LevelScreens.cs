namespace Kettlebay;

/// <summary>
/// The screens a road level's flow hands over to, found in the menu scenario. One place, so the flow controllers
/// read as their steps and a start scene without a screen (a test world) simply skips it.
/// </summary>
public static class LevelScreens
{
    public static void ShowLobby() { }
    public static void HideLobby() { }
    public static void ShowInGame() { }
    public static void HideInGame() { }
    public static void ShowRestartButton(bool aVisible) { }
    public static void SetProgress(float aValue) { }
    public static void ShowDebriefing() { }
    public static void ShowGameOver() { }
}
