using Kettlebay;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>The in-game HUD over a real level: its level numbers and the progress bar's fill and roller.</summary>
public class HudTests
{
    [Fact]
    public void The_hud_names_this_level_and_the_next_and_its_roller_rides_the_end_of_the_fill()
    {
        using var shell = ShellRun.Boot(s => { s.levelIndex = 3; s.displayLevelIndex = 4; });
        shell.Seconds(1);
        shell.StartLevel();
        shell.Seconds(0.5);
        var ingame = shell.Get<InGameController>();
        var bar = ingame.View.levelProgress;
        Assert.Equal(("4", "5"), (bar.currentLevel.Text, bar.nextLevel.Text));

        // Where the roller sits along its track, and where the fill ends between its two end caps.
        float Roller() => (bar.roller.Transform.LocalPosition.X - bar.rollerStartPosition) / (bar.rollerEndPosition - bar.rollerStartPosition);
        float Fill() => (bar.fill.FillAmount - bar.fillOffset) / (1f - 2f * bar.fillOffset);

        ingame.LevelProgress = 0f;
        Assert.Equal((0f, 0f), (Roller(), Fill()));
        ingame.SetProgress(1f);
        var seen = new List<float>();
        for (int i = 0; i < 120 && bar.DisplayProgress < 1f; i++)
        {
            shell.Run.RunFrames(1);
            Assert.Equal(Fill(), Roller(), 3);
            seen.Add(Roller());
        }
        Assert.Contains(seen, r => r > 0.2f && r < 0.8f);
        Assert.Equal((1f, 1f), (Roller(), Fill()));
    }
}
