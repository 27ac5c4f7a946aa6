using Zelkova;

namespace Kettlebay;

/// <summary>
/// The usual level change of the screens: the transition screen covers the view, the HUD hides and the load runs
/// when it is fully shown, and when the new level has loaded the cover fades and the lobby shows.
/// </summary>
public static class LevelChange
{
    static readonly LevelManagerDelegate _uncover = Uncover;

    /// <summary>Covers the screen after <paramref name="aShowDelay"/> seconds and then runs <paramref name="aLoad"/>.</summary>
    public static void Cover(LevelManager aLevelManager, float aShowDelay, Action aLoad)
    {
        var menu = ZelEngine.Get<Menu>();
        var transition = menu.GetController<TransitionController>();
        transition.OnShowComplete(() =>
        {
            // Under the cover the HUD of the level that ends goes too (the debriefing keeps it on for the coins and a
            // restart leaves it on): the next lobby would show under its old level numbers.
            menu.GetController<InGameController>()?.Hide();
            aLevelManager.OnLoaded(_uncover);
            aLoad();
        }).Show(aShowDelay);
    }

    /// <summary>
    /// Both counters move past the level in play. A level outside the list (played by name) is not the saved one,
    /// so leaving it moves neither: the saved level, never played, comes next. Past the end of the list
    /// <c>levelIndex</c> stays at <c>TotalLevels</c>, also in a record written as the game is left.
    /// </summary>
    public static void AdvancePastLevelInPlay(LevelManager aLevelManager, SaveBox aSaveBox)
    {
        if (aLevelManager.IsPlayingListedLevel) AdvancePast(aLevelManager, aSaveBox);
    }

    /// <summary>Both counters move past the saved level; past the end of the list <c>levelIndex</c> stays at <c>TotalLevels</c>.</summary>
    public static void AdvancePast(LevelManager aLevelManager, SaveBox aSaveBox)
    {
        aSaveBox.levelIndex = System.Math.Min(aSaveBox.levelIndex + 1, aLevelManager.TotalLevels);
        if (aSaveBox.displayLevelIndex < int.MaxValue) aSaveBox.displayLevelIndex += 1;
    }

    /// <summary>
    /// Replaces the current level with level <c>levelIndex</c> of the record, or past the end of the list with a
    /// random one, keeping <c>levelIndex</c> at <c>TotalLevels</c> (one past the last) while the display number counts on.
    /// </summary>
    /// <remarks>With no level in the world (the last load failed) there is nothing to unload first.</remarks>
    public static void LoadSavedOrRandom(LevelManager aLevelManager, SaveBox aSaveBox)
    {
        bool replace = aLevelManager.IsLevelLoaded;
        if (aSaveBox.levelIndex < aLevelManager.TotalLevels)
        {
            if (replace) aLevelManager.UnloadCurrentAndLoad(aSaveBox.levelIndex);
            else aLevelManager.LoadLevel(aSaveBox.levelIndex);
            return;
        }
        aSaveBox.levelIndex = aLevelManager.TotalLevels;
        SaveBoxLoader.Write(aSaveBox);
        if (replace) aLevelManager.UnloadCurrentAndLoadRandom();
        else aLevelManager.LoadRandom();
    }

    /// <summary>Under a cover that is up already: runs <paramref name="aLoad"/> and uncovers to the lobby once the level is in.</summary>
    public static void LoadUnderCover(LevelManager aLevelManager, Action aLoad)
    {
        aLevelManager.OnLoaded(_uncover);
        aLoad();
    }

    static void Uncover()
    {
        var menu = ZelEngine.Get<Menu>();
        menu.GetController<TransitionController>().Hide();
        menu.GetController<LobbyController>().Show();
    }
}
