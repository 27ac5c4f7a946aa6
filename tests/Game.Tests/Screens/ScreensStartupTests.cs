/*
 * Boots the real scene and follows the transition from full cover on the first frame to inactive
 * at alpha 0 once the level has loaded, checking on the way that the touch stick stays unseen.
 */
using Kettlebay;
using Zelkova;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>The real start scene: the transition covers the first frames and fades once the first level is in.</summary>
public class ScreensStartupTests
{
    [Fact]
    public void The_transition_covers_start_up_and_hides_when_the_first_level_has_loaded()
    {
        using var run = GameRun.Boot();
        run.RunFrames(1);
        var menu = ZelEngine.Get<Menu>();
        var transition = run.Find<TransitionView>();
        Assert.True(transition.Active);
        Assert.Equal(1f, transition.Alpha);
        Assert.True(menu.ContainsController<PopupNotifyController>());
        Assert.True(menu.ContainsController<HealthBarController>());

        var stick = menu.GetController<TouchStickController>();
        Assert.False(stick.View.IsEnabled);
        // Ten more frames show that nothing fades the disabled stick in after the first one.
        run.RunFrames(10);
        Assert.Equal(0f, stick.View.sprStick.Alpha);
        Assert.Equal(0f, stick.View.sprBackground.Alpha);

        run.RunSeconds(3);
        Assert.True(run.Find<LevelManager>().IsLevelLoaded);
        Assert.False(transition.Active);
        Assert.Equal(0f, transition.Alpha);
    }
}
