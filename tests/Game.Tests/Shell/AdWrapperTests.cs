/*
 * Checks the ad wrapper in a shell world: placement names, the rewarded and interstitial objects,
 * and the forwarding of ad events to the stats. Each test gets its own world, with StatsWrapper
 * spawned next to AdWrapper so that tracked events end up in the recorder the last test reads.
 */
using Kettlebay;

namespace Lanternfall.Game.Tests.Shell;

public sealed class AdWrapperTests : IDisposable
{
    readonly ShellWorld _shell = new();

    public AdWrapperTests() => _shell.Spawn("Ads", typeof(StatsWrapper), typeof(AdWrapper));

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// The numbers are cast straight to the enum, so values without a placement name can be passed
    /// too; they must give an empty string and not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "inter_level_fail")]
    [InlineData(2, "inter_level_restart")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void InterstitialPlacements(int place, string expected) => Assert.Equal(expected, InterPlaceTo.String((InterPlace)place));

    [Theory]
    [InlineData(4, "reward_fail_skip_level")]
    [InlineData(5, "")]
    public void RewardPlacements(int place, string expected) => Assert.Equal(expected, RewardPlaceTo.String((RewardPlace)place));

    [Fact]
    public void NothingIsEverReadyAndCallbacksAreOnlyKept()
    {
        Assert.True(AdWrapper.IsReady());
        Assert.Equal(86, AdWrapper.Settings.sdkKey.Length);
        var rewarded = AdWrapper.Rewarded;
        AdRewarded.RewardedDelegate first = () => { }, second = () => { };
        // A second OnReady replaces the first callback; they do not add up.
        rewarded.OnReady(first).OnReady(second).OnSuccess(first);
        Assert.Same(second, rewarded.ReadyCallback);
        // Show records the place name but leaves the ad neither ready nor rewarded, even after
        // several frames.
        rewarded.Show(RewardPlaceTo.String(RewardPlace.FailSkipLevel));
        _shell.Frames(5);
        Assert.False(rewarded.IsReady);
        Assert.False(rewarded.IsGotReward);
        Assert.Equal("reward_fail_skip_level", rewarded.PlaceName);
        Assert.False(rewarded.ClearCallbacks().HasCallbacks);

        var inter = AdWrapper.Interstitial.OnClosed(() => { });
        inter.Show();
        Assert.False(inter.IsReady);
        // Show without a name falls back to this one.
        Assert.Equal("Unnamed", inter.PlaceName);
        Assert.False(inter.ClearCallbacks().HasCallbacks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AdEventsReachTheStatsOnlyWhenTracked(bool trackStats)
    {
        // The settings are static and outlive this test's world, so the finally block puts the
        // flag back; left false, it would silence tracking in later tests.
        AdWrapper.Settings.trackStats = trackStats;
        try
        {
            AdWrapper.Current.Track(AdId.AdRewardError, 3, "reward_fail_skip_level");
            var ids = _shell.Services.Recorder.CallsOf("first").Where(c => c.Call == "DesignEvent").Select(c => c.Arg("id"));
            // The id joins the event name, the code and the place with colons: code 3 becomes
            // "code3".
            Assert.Equal(trackStats ? ["AdRewardError:code3:placereward_fail_skip_level"] : [], ids);
        }
        finally { AdWrapper.Settings.trackStats = true; }
    }
}
