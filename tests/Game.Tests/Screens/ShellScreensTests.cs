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
        using var shell = ShellRun.Boot(s => { s.levelIndex = 1; s.displayLevelIndex = 7; });
        Assert.Equal(
            new[] { "TransitionController", "FlyingCoinsController", "LobbyController", "InGameController", "DebriefingController",
                    "GameOverController", "TouchStickController", "SettingsController", "RateUsController", "PopupNotifyController",
                    "HealthBarController" },
            shell.Menu.Controllers.Select(c => c.GetType().Name));
        Assert.False(shell.Menu.ContainsController<FlyingLabelsController>());

        var lobby = shell.Get<LobbyController>().View;
        shell.Seconds(0.2);
        Assert.False(lobby.Active);
        shell.Seconds(0.6);
        Assert.True(lobby.Active);
        Assert.Equal(1f, lobby.Alpha, 3);
        Assert.Equal("Level 7", lobby.lblLevel.Text);
        Assert.False(lobby.btnSettings.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_before_the_delayed_lobby_keeps_the_lobby_off_the_running_level()
    {
        using var shell = ShellRun.Boot();
        shell.StartLevel();
        shell.Seconds(1);
        Assert.False(shell.Get<LobbyController>().View.Active);
        Assert.True(shell.Get<InGameController>().IsShowing);
    }

    [Fact]
    public void No_thanks_pays_fifty_once_flies_five_coins_and_loads_the_next_level()
    {
        using var shell = ShellRun.Boot(s => s.coins = 30);
        shell.Seconds(1);
        shell.StartLevel();
        var debriefing = shell.Get<DebriefingController>();
        var coins = shell.Get<FlyingCoinsController>();
        int spawned = 0, landed = 0;
        coins.EventCoinSpawn += () => spawned++;
        coins.EventCoinCollect += () => landed++;

        debriefing.Show();
        shell.Seconds(1);
        var view = debriefing.View;
        Assert.Equal("level 1", view.lblLevel.Text);
        Assert.Equal("50", view.lblReward.Text);
        Assert.True(view.roller.IsAnimate);
        Assert.False(view.btnNoThanks.SceneObject.ActiveSelf);
        Assert.True(view.btnClaim.IsLoading);

        shell.Tap(view.btnClaim.Widget);
        Assert.Equal("Sorry, AD video not ready yet!", shell.Get<PopupNotifyController>().View.description.Text);
        Assert.True(view.roller.IsAnimate);

        shell.Seconds(2.2);
        Assert.True(view.btnNoThanks.SceneObject.ActiveSelf);
        var noThanks = view.btnNoThanks.Widget.RectInRoot();
        shell.Tap(noThanks);
        shell.Tap(noThanks);
        Assert.False(view.roller.IsAnimate);

        var ingame = shell.Get<InGameController>();
        shell.RunUntil(() => landed == 5, 300);
        Assert.Equal(5, spawned);
        Assert.Equal(80f, ingame.Cash);
        Assert.Equal(30, shell.Save.coins);

        shell.RunUntil(() => shell.Levels.LastScene == "Levels/Level2" && shell.Levels.IsLevelLoaded, 600);
        var save = shell.Save;
        Assert.Equal((80, 1, 2), (save.coins, save.levelIndex, save.displayLevelIndex));
        shell.Seconds(1);
        Assert.False(view.Active);
        Assert.Equal("Level 2", shell.Get<LobbyController>().View.lblLevel.Text);
        Assert.True(shell.Get<LobbyController>().View.Active);
    }
}
