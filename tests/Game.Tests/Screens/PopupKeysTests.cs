/*
 * Checks that a key press acts on the top popup's main button, at the moment a tap would work and
 * not before. Each test boots the whole game, brings up one or more popups and presses keys at
 * chosen times. Effects are read from level loads, saved coins and which popups are showing. Early
 * presses come first and must change nothing, then the same key is pressed again once the button
 * is ready.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>Enter and Space press the top popup's key button through the real start scene, and only once it would take a tap.</summary>
public class PopupKeysTests
{
    /// <summary>
    /// The notice that would betray a press on an advertising button; the tests require that it is
    /// absent after an early key.
    /// </summary>
    const string NotReady = "Sorry, AD video not ready yet!";

    /// <summary>
    /// Sends the key down and up within a single script, so no key is still held when the next step
    /// begins.
    /// </summary>
    static void Press(ShellRun shell, Key key) => shell.Run.RunFrames(3, new InputScript(new[]
    {
        new InputScript.Event(null, 0, null, 0.5f, 0.5f, key, true, null),
        new InputScript.Event(null, 1, null, 0.5f, 0.5f, key, false, null),
    }));

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    public void A_key_restarts_a_failed_level_once_restart_shows_and_never_holds_the_finger(Key key)
    {
        using var shell = ShellRun.Boot(s => { s.displayLevelIndex = 2; s.levelIndex = 1; });
        shell.Seconds(1);
        shell.StartLevel();
        shell.Get<InGameController>().Hide();
        var gameOver = shell.Get<GameOverController>();
        int loads = 0;
        // Counts loads from here on, leaving out the one made at boot, so a count of 1 means a
        // single restart.
        shell.Levels.EventFinishLoading += () => loads++;
        gameOver.Show();
        shell.Seconds(1);
        // From level 2 restart comes two seconds after the skip: the key waits for it, and never presses the skip.
        Press(shell, key);
        shell.Seconds(0.5);
        // One second after the popup opened the key must do nothing: no reload, and no notice from
        // the skip button.
        Assert.Equal(0, loads);
        Assert.NotEqual(NotReady, shell.Get<PopupNotifyController>().View.description.Text);

        shell.Seconds(1);
        var panel = UIManager.Current.GetController<TouchPanelCanvas>();
        Press(shell, key);
        // Checked right after the press, because a key that acted as a touch would leave the touch
        // panel held.
        Assert.False(panel.IsHeld);
        shell.RunUntil(() => loads == 1 && shell.Levels.IsLevelLoaded, 600);
        // Pressed again on the loaded level: the closed popup must not react, so the count of
        // loads stays at 1.
        Press(shell, key);
        shell.Seconds(1);
        Assert.Equal(1, loads);
        Assert.False(gameOver.View.Active);
    }

    [Fact]
    public void Enter_takes_the_reward_only_once_no_thanks_is_offered()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        shell.StartLevel();
        var debriefing = shell.Get<DebriefingController>();
        debriefing.Show();
        shell.Seconds(1.5);
        Press(shell, Key.Enter);
        shell.Seconds(0.5);
        // At 1.5 s the reward cannot be declined yet, so the popup stays open and the early key is
        // dropped, not stored for later.
        Assert.True(debriefing.View.Active);
        Assert.NotEqual(NotReady, shell.Get<PopupNotifyController>().View.description.Text);

        // A key button that is not null marks the popup as ready for the key; waiting for it
        // avoids a fixed delay.
        shell.RunUntil(() => debriefing.View.KeyButtonReady != null, 60 * 5);
        Press(shell, Key.Enter);
        shell.RunUntil(() => shell.Save.coins == 50, 60 * 5);
    }

    [Fact]
    public void Enter_closes_the_top_popup_only()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        var settings = shell.Get<SettingsController>();
        settings.Show();
        // Its close shows at once but, like a tap, the key waits for the panel to appear.
        shell.Seconds(0.1);
        Press(shell, Key.Enter);
        shell.Seconds(0.8);
        // Still showing 0.8 s later, which is long enough for a close to have finished had the
        // early key counted.
        Assert.True(settings.IsShowing);
        shell.Tap(settings.View.btnRateUs.Widget);
        var rateUs = shell.Get<RateUsController>();
        shell.Seconds(3);
        // Opening the rating popup hides the settings, so the next key has one popup to act on.
        Assert.True(rateUs.IsShowing && !settings.IsShowing);
        Press(shell, Key.Enter); // "Maybe later": back to the settings, no stars given
        shell.Seconds(1);
        Assert.False(rateUs.IsShowing);
        Assert.True(settings.IsShowing);
        Press(shell, Key.Enter);
        shell.Seconds(1);
        Assert.False(settings.IsShowing);
    }

    [Fact]
    public void Enter_under_settings_opened_over_the_game_over_closes_the_settings_only()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        shell.StartLevel();
        shell.Get<InGameController>().Hide();
        var gameOver = shell.Get<GameOverController>();
        int loads = 0;
        shell.Levels.EventFinishLoading += () => loads++;
        gameOver.Show();
        shell.Seconds(3);
        // Proves that the key would restart the level at this point; without this the final check
        // could pass simply because restart was not ready.
        Assert.NotNull(gameOver.Popup.KeyButtonReady);
        var settings = shell.Get<SettingsController>();
        settings.Show();
        shell.Seconds(1);
        Press(shell, Key.Enter);
        shell.Seconds(1);
        Assert.False(settings.IsShowing);
        Assert.True(gameOver.IsShowing);
        // No load happened although the restart button was ready underneath, so the key went to
        // the settings alone.
        Assert.Equal(0, loads);
    }
}
