/*
 * Follows the reminders NotifyManager schedules when the game loses focus, and how it tracks a
 * launch made from one. Launch simulates an app start in a ShellWorld, whose clock, focus and
 * recorded analytics calls the tests drive and read. Preferences last across launches within a
 * test, which is how the session count and first-launch day build up.
 */
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public sealed class NotifyManagerTests : IDisposable
{
    readonly ShellWorld _shell = new();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Relaunch comes before the spawn, so the new NotifyManager starts with openedFrom already
    /// set; the frame afterwards lets it start up.
    /// </summary>
    void Launch(string openedFrom = null)
    {
        _shell.Relaunch(openedFrom);
        _shell.Spawn("Shell", o => o.GetComponent<NotifyManager>().debugLog = true, typeof(StatsWrapper), typeof(NotifyManager));
        _shell.Frames(1);
    }

    string[] PendingKinds() => _shell.Services.Notifications.Pending.Select(n => n.CustomData).ToArray();

    [Fact]
    public void TheShortReminderStopsFromTheThirdLaunchAndFocusGainCancels()
    {
        // One row per launch, in order: both reminders after launches one and two, only the long
        // one after three and four.
        string[][] expected = [["short_notify", "long_notify"], ["short_notify", "long_notify"], ["long_notify"], ["long_notify"]];
        foreach (var kinds in expected)
        {
            Launch();
            _shell.SetFocus(false);
            Assert.Equal(kinds, PendingKinds());
            _shell.SetFocus(true);
            Assert.Empty(PendingKinds());
        }
        Assert.Equal(4, Preferences.GetInt("sessionsCount"));
    }

    [Fact]
    public void TheRemindersCarryTheirTextsDelaysAndIcons()
    {
        Launch();
        _shell.SetFocus(false);
        var pending = _shell.Services.Notifications.Pending;
        Assert.Equal(("Lanternfall", "New challenges await you!", "icon_1", "icon_0"), (pending[0].Title, pending[0].Text, pending[0].SmallIcon, pending[0].LargeIcon));
        Assert.Equal(_shell.UtcNow.AddHours(1), pending[0].FireAtUtc);
        Assert.Equal("Try to pass all the challenges and get 500 coins!", pending[1].Text);
        // The long reminder is due ten minutes short of a full day, the short one after one hour.
        Assert.Equal(_shell.UtcNow.AddHours(23).AddMinutes(50), pending[1].FireAtUtc);
        Assert.True(_shell.Logged(LogLevel.Info, "push2: DONE!"));
    }

    [Fact]
    public void ALaunchFromTheShortReminderIsTrackedWithKindAndDays()
    {
        Launch();
        // Half days are cut off, so 3.5 days are reported as 3.
        _shell.UtcNow += TimeSpan.FromDays(3.5);
        Launch("short_notify");

        var named = Assert.Single(_shell.Services.Recorder.CallsOf("second"), c => c.Arg("name") == "Launch_By_Push_Notify");
        Assert.Equal([new("kind", "short_notify"), new("days", "3")], named.Properties);
        // The first service gets kind and days joined into a single id, while the second gets them
        // as separate properties.
        Assert.Single(_shell.Services.Recorder.CallsOf("first"), c => c.Arg("id") == "Launch_By_Push_Notify:kindshort_notify:days3");
        Assert.True(_shell.Logged(LogLevel.Info, "Launched from notify `short_notify`."));

        // The focus gain checks again, so one launch can be tracked twice.
        _shell.SetFocus(false);
        _shell.SetFocus(true);
        Assert.Equal(2, _shell.Services.Recorder.CallsOf("second").Count(c => c.Arg("name") == "Launch_By_Push_Notify"));
    }

    [Fact]
    public void TheLaunchCountStopsAtItsLimit()
    {
        Launch();
        // One more would wrap round to a negative count, so the launch must leave the value as it
        // is.
        Preferences.SetInt("sessionsCount", int.MaxValue);
        Launch();
        Assert.Equal(int.MaxValue, Preferences.GetInt("sessionsCount"));
    }

    [Fact]
    public void A_clock_set_back_past_the_first_launch_counts_no_days_rather_than_negative_ones()
    {
        Launch();
        // The clock now stands 2.5 days before the recorded first launch, and the count is held at
        // 0.
        _shell.UtcNow -= TimeSpan.FromDays(2.5);
        Launch("long_notify");
        Assert.Single(_shell.Services.Recorder.CallsOf("first"), c => c.Arg("id") == "Launch_By_Push_Notify:kindlong_notify:days0");
        Assert.True(_shell.Logged(LogLevel.Info, "Days sience first launch: 0"));
    }

    [Fact]
    public void AnOrdinaryLaunchTracksNoNotification()
    {
        Launch();
        Assert.DoesNotContain(_shell.Services.Recorder.Calls, c => c.Arg("name") == "Launch_By_Push_Notify");
    }
}
