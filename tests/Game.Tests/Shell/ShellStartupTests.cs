/*
 * Boots the game with GameRun, runs a few frames and checks what the services did on the way. The
 * evidence comes from the recorder of the run's world, the static AdWrapper settings, the log and
 * files in the data directory. Whatever start-up should read, such as a remote configuration or
 * the notification that opened the game, has to be set before or during Boot.
 */
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>The shell's services as the real start scene boots them.</summary>
public class ShellStartupTests
{
    static ServiceRecorder Recorder(GameRun run) => Lanternfall.Engine.Services.Of(run.World).Recorder;

    [Fact]
    public void StartUpRecordsGameStartedInBothAnalyticsServices()
    {
        using var run = GameRun.Boot();
        run.RunFrames(3);
        var recorder = Recorder(run);
        // Single with a condition demands exactly one match, so an event sent twice fails just as
        // a missing one does.
        Assert.Single(recorder.CallsOf("first"), c => c.Call == "DesignEvent" && c.Arg("id") == "GameStarted");
        Assert.Single(recorder.CallsOf("second"), c => c.Call == "LogEvent" && c.Arg("name") == "GameStarted");
        Assert.Contains("\"id\":\"GameStarted\"", File.ReadAllText(Path.Combine(run.DataDir, ServiceRecorder.FileName)));
        Assert.True(AdWrapper.IsReady());
    }

    /// <summary>
    /// "0/30" turns the pause off and sets 30 seconds. "1" has one part, so the length warning
    /// appears and 15 seconds are used; "1/x" has both parts, so there is no warning, but "x" is no
    /// number and 15 is used again.
    /// </summary>
    [Theory]
    [InlineData("0/30", false, 30f, false)]
    [InlineData("1", true, 15f, true)]
    [InlineData("1/x", true, 15f, false)]
    public void TheRemoteInterstitialSetupReachesTheAdsWrapper(string remote, bool usePause, float seconds, bool lengthWarning)
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        // Written before Boot, so the file is already there when the services start.
        File.WriteAllText(Path.Combine(dataDir, FirstAnalyticsService.RemoteConfigFileName), "{ \"InterSetup\": \"" + remote + "\" }");
        using var run = GameRun.Boot(dataDir: dataDir);
        run.RunFrames(5);
        Assert.Equal(usePause, AdWrapper.IsUseDelayBetweenInterstitials);
        Assert.Equal(seconds, AdWrapper.DelayBetweenInterstitials);
        Assert.True(run.LogContains($"IsUseDelay: {usePause}, Delay: {seconds} sec."));
        Assert.Equal(lengthWarning, run.LogContains("Length of config values is not equals to server version! (value=" + remote + ")"));
    }

    [Fact]
    public void WithoutRemoteConfigurationTheAdSettingsPauseStays()
    {
        using var run = GameRun.Boot();
        run.RunFrames(5);
        Assert.False(AdWrapper.IsUseDelayBetweenInterstitials);
        // The 25 seconds differ from the 15 used for an incomplete remote value, so applying an
        // absent configuration would show here.
        Assert.Equal(25f, AdWrapper.DelayBetweenInterstitials);
        Assert.False(run.LogContains("IsUseDelay:"));
    }

    [Fact]
    public void ALaunchFromTheShortReminderIsTrackedAndBackgroundingSchedulesBoth()
    {
        using var run = GameRun.Boot(s => s.OpenedFromNotification = "short_notify");
        run.RunFrames(2);
        var named = Assert.Single(Recorder(run).CallsOf("second"), c => c.Arg("name") == "Launch_By_Push_Notify");
        Assert.Equal([new("kind", "short_notify"), new("days", "0")], named.Properties);

        // The frame run after each focus change lets the game react: losing focus schedules both
        // reminders in this order, and regaining it clears them.
        run.World.Application.IsFocused = false;
        run.RunFrames(1);
        var notifications = Lanternfall.Engine.Services.Of(run.World).Notifications;
        Assert.Equal(["short_notify", "long_notify"], notifications.Pending.Select(n => n.CustomData));
        Assert.True(File.Exists(Path.Combine(run.DataDir, LocalNotificationService.FileName)));
        run.World.Application.IsFocused = true;
        run.RunFrames(1);
        Assert.Empty(notifications.Pending);
    }
}
