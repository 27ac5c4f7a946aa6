/*
 * Checks that progress survives leaving the game at awkward moments. Each test boots a shell on a
 * temporary data folder, brings a win or a skip to a chosen point and disposes the shell, which
 * stands for leaving. It then boots a second shell on the same folder and reads the save. The
 * first save must still show the old state while the change is pending, or the test would not
 * cover the gap it is about.
 */
using Kettlebay;
using Lanternfall.Tests;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>
/// A game left (window closed, quit, signal) while a won or skipped level is still on its way to the save keeps it:
/// the next run on the same data starts on the next level with the reward paid, once.
/// </summary>
public class LeavingSaveTests
{
    /// <summary>
    /// The moments of leaving, in the order a win passes through them: before the reward is taken,
    /// while coins fly, and after the next level has loaded.
    /// </summary>
    public enum Leave { OnTheDebriefing, CoinsInFlight, NextLevelLoaded }

    [Theory]
    [InlineData(Leave.OnTheDebriefing, false)]
    [InlineData(Leave.CoinsInFlight, false)]
    [InlineData(Leave.NextLevelLoaded, false)]
    // A random level after the list: the record left keeps levelIndex one past the last.
    [InlineData(Leave.CoinsInFlight, true)]
    public void A_win_left_at_any_moment_is_paid_once_and_the_next_run_plays_the_next_level(Leave aLeave, bool aPastTheList)
    {
        // Declared first so that it is disposed last, after the second shell has finished with the
        // folder.
        using var data = new TempDir("leave");
        string nextScene;
        int total, index = 0, display = 1;
        using (var shell = ShellRun.Boot(s => s.coins = 30, data.Path))
        {
            total = shell.Levels.TotalLevels;
            // Past the list, levelIndex equals the level count and stays there after a win, while
            // displayLevelIndex goes on counting.
            if (aPastTheList) shell.Write(s => { s.levelIndex = index = total; s.displayLevelIndex = display = total + 2; });
            nextScene = shell.Levels.levelsPreset.levels[1].sceneName;
            shell.Seconds(1);
            shell.StartLevel();
            var debriefing = shell.Get<DebriefingController>();
            debriefing.Show();
            shell.Seconds(3.3);
            if (aLeave != Leave.OnTheDebriefing)
            {
                int loads = 0;
                // Subscribed after the first level has loaded, so a count of 1 means the next
                // level.
                shell.Levels.EventFinishLoading += () => loads++;
                shell.Tap(debriefing.View.btnNoThanks.Widget);
                shell.Seconds(0.5);
                Assert.True(shell.Get<FlyingCoinsController>().CoinsInFlight > 0);
                // The coins are flying but the save still holds 30 and the old index: the reward
                // is not yet written when the game is left here.
                Assert.Equal((30, index), (shell.Save.coins, shell.Save.levelIndex));
                if (aLeave == Leave.NextLevelLoaded) shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
            }
        }

        using var next = ShellRun.Boot(aDataDir: data.Path);
        var save = next.Save;
        // 30 coins plus one reward of 50 make 80; a second payment would give 130. Inside the list
        // the index goes from 0 to 1 and the display number from 1 to 2.
        Assert.Equal((80, aPastTheList ? total : 1, display + 1), (save.coins, save.levelIndex, save.displayLevelIndex));
        if (!aPastTheList) Assert.Equal(nextScene, next.Levels.LastScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skip_left_before_its_cover_still_skips_once(bool aRunToTheEnd)
    {
        using var data = new TempDir("leave");
        using (var shell = ShellRun.Boot(s => { s.levelIndex = 1; s.displayLevelIndex = 2; }, data.Path))
        {
            shell.Seconds(1);
            var gameOver = shell.Get<GameOverController>();
            gameOver.Show();
            int loads = 0;
            shell.Levels.EventFinishLoading += () => loads++;
            gameOver.SkipLevel();
            shell.Seconds(0.1);
            // The skip has been asked for but is not saved yet. One case leaves at this point; the
            // other runs on until the next level is loaded.
            Assert.Equal(1, shell.Save.levelIndex);
            if (aRunToTheEnd) shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
        }

        using var next = ShellRun.Boot(aDataDir: data.Path);
        // Both cases must end one level on, from 1 and 2 to 2 and 3, so finishing the skip at exit
        // must not add to one already made.
        Assert.Equal((2, 3), (next.Save.levelIndex, next.Save.displayLevelIndex));
    }
}
