/*
 * Checks the game's screens in the booted start scene: the lobby, the HUD, the debriefing after a
 * win, game over, and how popups and taps affect the level beneath. A test boots a shell, often
 * with a changed save record, starts the level to swap the lobby for the HUD, then shows a screen
 * and taps its buttons. Results are read from the views, the save record, the recorded analytics
 * calls and a count of finished level loads. Waits matter throughout, because buttons appear late
 * and panels fade in.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>The screens through the real start scene, called as the levels call them.</summary>
public class ShellScreensTests
{
    [Fact]
    public void Start_up_creates_every_screen_in_order_and_shows_the_lobby_with_the_saved_level_number()
    {
        // The two numbers differ on purpose: the caption must come from displayLevelIndex, so it
        // reads 7, while levelIndex picks the level.
        using var shell = ShellRun.Boot(s => { s.levelIndex = 1; s.displayLevelIndex = 7; });
        Assert.Equal(
            new[] { "TransitionController", "FlyingCoinsController", "LobbyController", "InGameController", "DebriefingController",
                    "GameOverController", "TouchStickController", "SettingsController", "RateUsController", "PopupNotifyController",
                    "HealthBarController" },
            shell.Menu.Controllers.Select(c => c.GetType().Name));
        Assert.False(shell.Menu.ContainsController<FlyingLabelsController>());

        var lobby = shell.Get<LobbyController>().View;
        shell.Seconds(0.8);
        Assert.True(lobby.Active);
        Assert.Equal(1f, lobby.Alpha, 3);
        Assert.Equal("Level 7", lobby.lblLevel.Text);
        Assert.False(lobby.btnSettings.SceneObject.ActiveInHierarchy);
        // Showing a lobby that is already up must not start its fade again, so alpha is still 1
        // shortly after.
        shell.Get<LobbyController>().Show();
        shell.Seconds(0.1);
        Assert.Equal(1f, lobby.Alpha, 3);

        // The report must agree with the views: the lobby is listed as showing, with the same
        // caption and with its settings button not visible.
        var report = ScreensReport.Build();
        Assert.Contains("LobbyController", report["showing"]!.AsArray().Select(n => (string)n));
        var entry = report["controllers"]!.AsArray().Single(c => (string)c!["name"] == "LobbyController")!;
        Assert.Equal("Level 7", (string)entry["caption"]);
        Assert.False((bool)entry["buttons"]!["Settings"]!["visible"]);
    }

    [Fact]
    public void A_tap_before_the_delayed_lobby_keeps_the_lobby_off_the_running_level()
    {
        using var shell = ShellRun.Boot();
        // After the level's own start has run, before the bootstrap's quarter of a second is up.
        shell.Seconds(0.1);
        shell.ShowHudAsOnTheFirstTap();
        // Outlasts the delayed call, which must find the HUD up and leave the lobby hidden.
        shell.Seconds(1);
        Assert.False(shell.Get<LobbyController>().View.Active);
        Assert.True(shell.Get<InGameController>().IsShowing);
    }

    [Fact]
    public void The_lobby_hint_and_the_level_hold_caption_do_not_overlap()
    {
        using var shell = ShellRun.Boot(s => { s.levelIndex = 2; s.displayLevelIndex = 3; });
        shell.Seconds(1.5);
        var pill = shell.Get<LobbyController>().View.bottom.Transform.Find("Hint").SceneObject.GetComponent<UISprite>();
        var caption = UIManager.Current.GetController<TutorialTapAndHold>().Transform.Find("Caption").SceneObject.GetComponent<UILabel>();
        Assert.True(pill.SceneObject.ActiveInHierarchy && caption.SceneObject.ActiveInHierarchy);
        Vector4 a = pill.RectInRoot(), b = caption.RectInRoot();
        // The rectangles hold left, bottom, right and top in X, Y, Z and W. They overlap only if
        // they do so on both axes, and the strict comparison lets edges touch: spans 0 to 10 and
        // 10 to 20 fail on 10 < 10.
        bool overlap = a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
        Assert.False(overlap, $"the hint {a} and the caption {b} overlap");
    }

    [Fact]
    public void The_lobby_hint_sits_below_the_waiting_runners_feet()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1.5);
        var pill = shell.Get<LobbyController>().View.bottom.Transform.Find("Hint").SceneObject.GetComponent<UISprite>();
        // The hint's top edge is turned into screen pixels, measured from the bottom, so that it
        // compares with the projected joints and a larger value is higher.
        float pillTop = shell.Run.Find<Kettlebay.Game>().UiRoot.UiToScreen(new Vector2(0, pill.RectInRoot().W)).Y;
        // The lowest joints are the feet's centres; the soles are a few pixels lower.
        float lowest = shell.Run.Find<PlayerController>().SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Min(r => Camera.Main.WorldToScreenPoint(r.Transform.Position).Y) - 12;
        Assert.True(lowest > pillTop, $"the runner's feet at {lowest} px are under the hint, whose top is at {pillTop} px");
    }

    [Fact]
    public void Space_does_not_start_or_drive_the_level_under_an_open_popup()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        var panel = UIManager.Current.GetController<TouchPanelCanvas>();
        int downs = 0;
        panel.EventPointerDown += () => downs++;
        // Sets the key and runs 0.2 s so that the panel has frames in which to react.
        void Space(bool held) { shell.Run.World.Input.SetKey(Key.Space, held); shell.Seconds(0.2); }

        var settings = shell.Get<SettingsController>();
        settings.Show();
        shell.Seconds(0.5);
        Space(true);
        // The popup is open, so the key reaches neither the held state nor the down event.
        Assert.False(panel.IsHeld);
        Space(false);
        Assert.Equal(0, downs);

        // Held before the popup came: the popup lifts the finger as its backdrop would.
        settings.Hide();
        // The key must go down with no popup open, or it would be ignored as above and there would
        // be no hold to lift.
        shell.RunUntil(() => !shell.Menu.IsPopupOpen, 300);
        Space(true);
        Assert.Equal(1, downs);
        settings.Show();
        shell.Seconds(0.5);
        // The key itself is still down here; only the popup's opening can have ended the hold.
        Assert.False(panel.IsHeld);
        Space(false);
    }

    /// <summary>
    /// Where the save record stands when the level is won: on the first level, on the last one in
    /// the list, or beyond the list, where levels are picked at random.
    /// </summary>
    public enum Record { FirstLevel, LastLevel, PastTheList }

    [Theory]
    [InlineData(Record.FirstLevel, 30)]
    [InlineData(Record.LastLevel, 30)]
    // A random level after the list: the captions count on while levelIndex stays one past the last.
    [InlineData(Record.PastTheList, 30)]
    // A hand-edited purse near the int limit stays at the limit rather than turning negative.
    [InlineData(Record.FirstLevel, int.MaxValue - 20)]
    public void No_thanks_pays_fifty_once_flies_five_coins_and_loads_the_next_level(Record aRecord, int aCoins)
    {
        using var shell = ShellRun.Boot(s => s.coins = aCoins);
        int total = shell.Levels.TotalLevels;
        // True for PastTheList as well, since both records end up at the same levelIndex.
        bool aLastLevel = aRecord != Record.FirstLevel;
        // The record says which level is being played, whichever level the boot loaded.
        if (aRecord == Record.LastLevel) shell.Write(s => { s.levelIndex = total - 1; s.displayLevelIndex = total; });
        if (aRecord == Record.PastTheList) shell.Write(s => { s.levelIndex = total; s.displayLevelIndex = total + 3; });
        // Read back after the changes above, so the expected captions hold for each record: total
        // + 3 for PastTheList, for example.
        int display = shell.Save.displayLevelIndex;
        shell.Seconds(1);
        shell.StartLevel();
        var debriefing = shell.Get<DebriefingController>();
        var coins = shell.Get<FlyingCoinsController>();
        int spawned = 0, landed = 0, loads = 0;
        coins.EventCoinSpawn += () => spawned++;
        coins.EventCoinCollect += () => landed++;

        debriefing.Show();
        shell.Seconds(1);
        var view = debriefing.View;
        Assert.Equal("level " + display, view.lblLevel.Text);
        Assert.Equal("50", view.lblReward.Text);
        Assert.True(view.roller.IsAnimate);
        // The predicate form of Single demands exactly one matching call, so a win reported twice
        // would fail.
        Assert.Single(Services.Of(shell.Run.World).Recorder.CallsOf("second"),
            c => c.Arg("name") == "LevelCompleted" && c.Property("level") == display.ToString());
        Assert.False(view.btnNoThanks.SceneObject.ActiveSelf);
        Assert.True(view.btnClaim.IsLoading);

        // No video is ready, so the claim button only brings up the notice; the roller running on
        // shows that no reward was taken.
        shell.Tap(view.btnClaim.Widget);
        Assert.Equal("Sorry, AD video not ready yet!", shell.Get<PopupNotifyController>().View.description.Text);
        Assert.True(view.roller.IsAnimate);

        // The no-thanks button comes 3 s after the screen is shown. One second and the tap's four
        // frames have passed, and 2.2 s more go beyond it.
        shell.Seconds(2.2);
        Assert.True(view.btnNoThanks.SceneObject.ActiveSelf);
        // The rectangle is kept so that the second tap hits the same place even when the button no
        // longer reacts or is gone. Two taps must still pay once.
        var noThanks = view.btnNoThanks.Widget.RectInRoot();
        shell.Levels.EventFinishLoading += () => loads++;
        shell.Tap(noThanks);
        shell.Tap(noThanks);
        Assert.False(view.roller.IsAnimate);

        var ingame = shell.Get<InGameController>();
        shell.RunUntil(() => landed == 5, 300);
        Assert.Equal(5, spawned);
        // 50L makes the sum a long: int.MaxValue - 20 plus 50 is 30 past the int limit and would
        // wrap round as an int.
        Assert.Equal((float)(aCoins + 50L), ingame.Cash);
        // The counter already shows the reward when the coins have landed, but the record still
        // holds the old purse at this point.
        Assert.Equal(aCoins, shell.Save.coins);

        shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
        var save = shell.Save;
        // The first level moves from 0 to 1, the last from total - 1 to total, and a record
        // already at total stays there.
        int expectedIndex = aLastLevel ? total : 1;
        Assert.Equal(((int)System.Math.Min(int.MaxValue, aCoins + 50L), expectedIndex, display + 1), (save.coins, save.levelIndex, save.displayLevelIndex));
        // Only the first level has a known successor; past the list the scene is random.
        if (!aLastLevel) Assert.Equal(shell.Levels.levelsPreset.levels[1].sceneName, shell.Levels.LastScene);
        // Gives a second load, had the double tap caused one, time to show up in the count.
        shell.Seconds(1);
        Assert.Equal(1, loads);
        Assert.False(view.Active);
        Assert.Equal("Level " + (display + 1), shell.Get<LobbyController>().View.lblLevel.Text);
        Assert.True(shell.Get<LobbyController>().View.Active);
        Assert.False(ingame.IsShowing, "the HUD of the level won stays over the next lobby");
    }

    [Fact]
    public void A_video_watched_for_an_earlier_win_does_not_multiply_the_next_one()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        shell.StartLevel();
        var debriefing = shell.Get<DebriefingController>();
        debriefing.Show();
        // Marks the first win as rewarded. Showing the screen again must clear that mark, or the
        // next reward would be 50 times the roller's factor instead of 50.
        debriefing.WasRewarded = true;
        debriefing.Show();
        shell.Seconds(3.3);
        shell.Tap(debriefing.View.btnNoThanks.Widget);
        Assert.Equal(50, debriefing.TotalReward);
        shell.Seconds(0.3);
        Assert.True(shell.Get<FlyingCoinsController>().CoinsInFlight > 0, "the coins wait as after a video");
    }

    [Fact]
    public void A_watched_video_pays_the_rollers_multiple_into_the_counter_and_the_save()
    {
        using var shell = ShellRun.Boot(s => s.coins = 30);
        shell.Seconds(1);
        shell.StartLevel();
        var debriefing = shell.Get<DebriefingController>();
        var coins = shell.Get<FlyingCoinsController>();
        int landed = 0, loads = 0;
        coins.EventCoinCollect += () => landed++;
        shell.Levels.EventFinishLoading += () => loads++;
        debriefing.Show();
        shell.Seconds(3.3);
        // The video's end stands in: the reward is collected as after a watched video.
        debriefing.WasRewarded = true;
        shell.Tap(debriefing.View.btnNoThanks.Widget);
        // Read after the tap has stopped the roller, so the factor is the one that was paid.
        float factor = debriefing.View.roller.GetFactor();
        Assert.Contains(factor, new[] { 2f, 3f, 5f });
        int reward = (int)(factor * 50);
        Assert.Equal(reward, debriefing.TotalReward);
        shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 900);
        // One coin flies for each 10 of the reward: a factor of 3 pays 150 with 15 coins.
        Assert.Equal(reward / 10, landed);
        Assert.Equal(30 + reward, shell.Save.coins);
    }

    [Fact]
    public void The_hud_restart_reloads_the_same_level_once_after_any_number_of_fails_and_keeps_the_save()
    {
        using var shell = ShellRun.Boot(s => s.coins = 12);
        shell.Seconds(1);
        var ingame = shell.Get<InGameController>();
        // Each round shows and hides the HUD again. Listeners that piled up would number three
        // after the last start, and a single restart could then load the level more than once.
        for (int fail = 0; fail < 2; fail++)
        {
            shell.StartLevel();
            shell.Seconds(0.5);
            ingame.Hide();
        }
        shell.StartLevel();
        shell.Seconds(0.5);
        Assert.Equal(1, ingame.View.buttonsBar.RestartListeners);
        Assert.Equal("12", ingame.View.cashBar.label.Text);

        int loads = 0;
        shell.Levels.EventFinishLoading += () => loads++;
        var scene = shell.Levels.LastScene;
        // The preferences are copied as text before the restart, so any key added, dropped or
        // changed by it makes the later comparison fail.
        var before = shell.Run.World.Preferences.Entries.ToDictionary(e => e.Key, e => e.Value.ToString());
        var restart = ingame.View.buttonsBar.btnRestart.Widget.RectInRoot();
        shell.Tap(restart);
        // The first tap removes the listener, which leaves the second tap at the same spot with
        // nothing to call.
        Assert.Equal(0, ingame.View.buttonsBar.RestartListeners);
        var panel = UIManager.Current?.GetController<TouchPanelCanvas>();
        Assert.True(panel == null || !panel.IsActive, "the level's touch panel still takes the finger");
        shell.Tap(restart);
        shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
        shell.Seconds(1.5);
        Assert.Equal(1, loads);
        Assert.Equal(scene, shell.Levels.LastScene);
        Assert.Equal(before, shell.Run.World.Preferences.Entries.ToDictionary(e => e.Key, e => e.Value.ToString()));
        Assert.True(shell.Get<LobbyController>().View.Active);
        Assert.False(ingame.IsShowing, "the HUD stays over the lobby of the restarted level");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Game_over_offers_restart_and_from_level_two_a_skip_that_waits_for_a_video(int aDisplayLevel)
    {
        using var shell = ShellRun.Boot(s => { s.displayLevelIndex = aDisplayLevel; s.levelIndex = aDisplayLevel - 1; });
        shell.Seconds(1);
        shell.StartLevel();
        shell.Get<InGameController>().Hide();
        var gameOver = shell.Get<GameOverController>();
        gameOver.Show();
        shell.Seconds(0.8);
        var view = gameOver.View;
        Assert.Equal("level " + aDisplayLevel, view.lblLevel.Text);
        // On level one the restart is there at once. From level two the skip comes first and the
        // restart joins it 2 s after the screen is shown, which the extra 1.5 s below allows for.
        Assert.Equal(aDisplayLevel >= 2, view.btnSkip.SceneObject.ActiveSelf);
        Assert.Equal(aDisplayLevel < 2, view.btnRestart.SceneObject.ActiveSelf);
        if (aDisplayLevel >= 2)
        {
            Assert.True(view.btnSkip.IsLoading);
            shell.Tap(view.btnSkip.Widget);
            Assert.Equal("Sorry, AD video not ready yet!", shell.Get<PopupNotifyController>().View.description.Text);
            Assert.True(view.btnSkip.SceneObject.ActiveSelf);
            shell.Seconds(1.5);
            Assert.True(view.btnRestart.SceneObject.ActiveSelf);
        }

        int loads = 0;
        shell.Levels.EventFinishLoading += () => loads++;
        var scene = shell.Levels.LastScene;
        var save = shell.Save;
        // Two taps in a row must load once, and the load must bring back the same scene with both
        // level counters unchanged.
        shell.Tap(view.btnRestart.Widget);
        shell.Tap(view.btnRestart.Widget);
        shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
        shell.Seconds(1);
        Assert.Equal(1, loads);
        Assert.Equal(scene, shell.Levels.LastScene);
        Assert.False(view.Active);
        Assert.Equal((save.levelIndex, save.displayLevelIndex), (shell.Save.levelIndex, shell.Save.displayLevelIndex));
        Assert.Single(Services.Of(shell.Run.World).Recorder.CallsOf("second"),
            c => c.Arg("name") == "LevelFailed" && c.Property("level") == aDisplayLevel.ToString());
    }

    [Fact]
    public void A_popup_takes_no_tap_on_its_buttons_before_its_panel_has_appeared()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        shell.StartLevel();
        shell.Get<InGameController>().Hide();
        var gameOver = shell.Get<GameOverController>();
        int loads = 0;
        shell.Levels.EventFinishLoading += () => loads++;
        gameOver.Show();
        shell.Seconds(0.1);
        // The panel waits half a second at alpha 0: its restart is there to hit but not to see.
        Assert.Equal(0f, gameOver.View.popup.Alpha);
        shell.Tap(gameOver.View.btnRestart.Widget);
        shell.Seconds(1.5);
        // The early tap hit the button's place but had no effect, even after the panel has had
        // time to appear.
        Assert.Equal(0, loads);
        Assert.True(gameOver.View.Active);

        shell.Tap(gameOver.View.btnRestart.Widget);
        shell.RunUntil(() => loads == 1, 600);

        shell.Seconds(1);
        var debriefing = shell.Get<DebriefingController>();
        debriefing.Show();
        shell.Seconds(0.1);
        // The debriefing follows the same rule: a claim tapped at 0.1 s brings no notice, while
        // the same tap a second later does.
        shell.Tap(debriefing.View.btnClaim.Widget);
        Assert.False(shell.Get<PopupNotifyController>().View.IsAnimate);
        shell.Seconds(1);
        shell.Tap(debriefing.View.btnClaim.Widget);
        Assert.True(shell.Get<PopupNotifyController>().View.IsAnimate);
    }

    [Fact]
    public void The_coin_counter_slides_in_with_the_hud_and_stays_put_while_the_debriefing_pays_into_it()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        shell.StartLevel();
        var counter = shell.Get<InGameController>().View.cashBar.container.Transform;
        // The HUD has only just been shown by StartLevel, so the counter must still be off its
        // resting height of 0.
        Assert.True(counter.LocalPosition.Y > 1f, "the counter slides in with the HUD");
        shell.Seconds(1);
        Assert.Equal(0f, counter.LocalPosition.Y);

        var debriefing = shell.Get<DebriefingController>();
        var heights = new List<float>();
        debriefing.Show();
        // Samples the height after each single frame, because a jump that has settled again would
        // escape a check made only at the end. The second loop does the same while the reward is
        // being paid.
        for (int i = 0; i < 60; i++) { shell.Run.RunFrames(1); heights.Add(counter.LocalPosition.Y); }
        shell.Seconds(2.5);
        shell.Tap(debriefing.View.btnNoThanks.Widget);
        Assert.False(debriefing.View.roller.IsAnimate);
        for (int i = 0; i < 60; i++) { shell.Run.RunFrames(1); heights.Add(counter.LocalPosition.Y); }
        Assert.All(heights, y => Assert.Equal(0f, y));
    }

    [Fact]
    public void A_skip_past_the_last_level_advances_both_counters_as_a_win_does_and_loads_a_random_level()
    {
        using var shell = ShellRun.Boot();
        int total = shell.Levels.TotalLevels;
        // Written after the boot because the number of levels is known only from the running
        // LevelManager.
        shell.Write(s => { s.levelIndex = total - 1; s.displayLevelIndex = total; });
        shell.Seconds(1);
        var gameOver = shell.Get<GameOverController>();
        gameOver.Show();
        int loads = 0;
        shell.Levels.EventFinishLoading += () => loads++;
        gameOver.SkipLevel();
        shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
        // levelIndex goes from total - 1 to total and the displayed number from total to total +
        // 1, as for a win on the last level.
        Assert.Equal((total, total + 1), (shell.Save.levelIndex, shell.Save.displayLevelIndex));
    }

    [Fact]
    public void A_screen_removed_while_it_waits_runs_none_of_its_waits()
    {
        using var shell = ShellRun.Boot(s => { s.displayLevelIndex = 2; s.levelIndex = 1; });
        shell.Seconds(1);
        shell.StartLevel();
        shell.Get<InGameController>().Hide();
        // Game over shows its restart 2 s on, the reward panel its "No thanks" 3 s on: both on views about to go.
        shell.Get<GameOverController>().Show();
        shell.Get<DebriefingController>().Show();
        shell.Seconds(0.5);
        // Half a second in, both waits are still pending when their screens are removed; the 4 s
        // below run past the later of them.
        shell.Menu.DestroyController<GameOverController>();
        shell.Menu.DestroyController<DebriefingController>();
        // A wait that still ran would throw on its destroyed view, and the logged exception fails the test.
        shell.Seconds(4);
        Assert.False(shell.Menu.ContainsController<GameOverController>());
    }
}
