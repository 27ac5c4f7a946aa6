using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public sealed class RemoteConfigTests : IDisposable
{
    readonly ShellWorld _shell = new();

    public void Dispose()
    {
        RemoteConfig.ClearDebugKeys();
        _shell.Dispose();
    }

    /// <summary>Reads the interstitial pause on the first update, as the bootstrap's update handler does.</summary>
    public sealed class InterSetupReader : Behaviour
    {
        public int updates;

        protected override void OnStart() => RemoteConfig.Current.EventConfigUpdate += Handler;

        void Handler()
        {
            RemoteConfig.Current.EventConfigUpdate -= Handler;
            updates++;
            var pair = new[] { 1, 15 };
            RemoteConfig.GetConfigAsInt(ConfigId.InterSetup, '/', ref pair);
            AdWrapper.IsUseDelayBetweenInterstitials = pair[0] > 0;
            AdWrapper.DelayBetweenInterstitials = pair[1];
        }
    }

    InterSetupReader StartShell()
    {
        _shell.Spawn("Services", o => o.GetComponent<RemoteConfig>().preset =
                ContentLibraryOf().Load<RemoteConfigPreset>(RemoteConfigPreset.ResourcePath),
            typeof(StatsWrapper), typeof(RemoteConfig), typeof(AdWrapper));
        return _shell.Spawn("Game", typeof(InterSetupReader)).GetComponent<InterSetupReader>();
    }

    static Lanternfall.Engine.Content.ContentLibrary ContentLibraryOf() => Lanternfall.Engine.Content.ContentLibrary.Current;

    [Theory]
    [InlineData("0/30", false, 30f, false)]
    [InlineData("1", true, 15f, true)]
    [InlineData("1/x", true, 15f, false)]
    [InlineData("x/40", true, 40f, false)]
    public void TheInterstitialPauseFollowsTheRemoteValue(string remote, bool usePause, float seconds, bool lengthWarning)
    {
        _shell.WriteRemoteConfig("{ \"InterSetup\": \"" + remote + "\" }");
        var reader = StartShell();
        // The asset's own values until the configuration arrives.
        Assert.False(AdWrapper.IsUseDelayBetweenInterstitials);
        Assert.Equal(25f, AdWrapper.DelayBetweenInterstitials);

        _shell.Frames(3);
        Assert.Equal(1, reader.updates);
        Assert.Equal(usePause, AdWrapper.IsUseDelayBetweenInterstitials);
        Assert.Equal(seconds, AdWrapper.DelayBetweenInterstitials);
        Assert.Equal(lengthWarning, _shell.Logged(LogLevel.Warning, "Length of config values is not equals to server version! (value=" + remote + ")"));
    }

    [Fact]
    public void WithoutARemoteFileTheDefaultsServeAndNoUpdateComes()
    {
        var reader = StartShell();
        _shell.Frames(3);
        Assert.Equal(0, reader.updates);
        Assert.Equal("1/15", RemoteConfig.GetConfig(ConfigId.InterSetup));
        RemoteConfig.SetDebugKey(ConfigId.InterSetup, "0/5");
        Assert.Equal("0/5", RemoteConfig.GetConfig(ConfigId.InterSetup));
        // An id the list does not declare is an error and an empty item.
        Assert.Null(RemoteConfig.GetConfig(ConfigId.InterFromLvl));
        Assert.True(_shell.Logged(LogLevel.Error, "Can't find `InterFromLvl` test! (-1)"));
        Assert.Equal(-1, RemoteConfig.GetConfigAsInt(ConfigId.InterSetup));
    }

    [Fact]
    public void DecisionsFollowDebugKeysThenRemoteKeysThenTheDefault()
    {
        _shell.WriteRemoteConfig("{ \"InterDebrief\": \"b\", \"InterSetup\": \"0/30\", \"InterFromLvl\": \"zzz\" }");
        Decision a = null, b = null;
        _shell.Spawn("Services", o =>
        {
            a = o.AddComponent<DecisionA>();
            b = o.AddComponent<DecisionB>();
            DecisionItem[] both = [new() { key = "a", decision = a }, new() { key = "b", decision = b }];
            o.GetComponent<RemoteConfig>().configs =
            [
                new() { kind = ConfigItem.Kind.ABTest, name = "InterDebrief", defaultValue = "a", decisions = both },
                new() { kind = ConfigItem.Kind.Config, name = "InterSetup", defaultValue = "1/15" },
                new() { kind = ConfigItem.Kind.ABTest, name = "InterFromLvl", defaultValue = "a", decisions = both },
            ];
        }, typeof(StatsWrapper), typeof(RemoteConfig));

        Assert.Same(a, RemoteConfig.GetDecision(ConfigId.InterDebrief));
        _shell.Frames(2);
        Assert.Same(b, RemoteConfig.GetDecision(ConfigId.InterDebrief));
        Assert.Equal(["a", "b"], RemoteConfig.GetKeys(ConfigId.InterDebrief));
        // A remote key with no decision falls back to the default key's.
        Assert.Same(a, RemoteConfig.GetDecision(ConfigId.InterFromLvl));
        Assert.Null(RemoteConfig.GetDecision(ConfigId.InterSetup));

        RemoteConfig.SetDebugKey(ConfigId.InterDebrief, "a");
        RemoteConfig.SetDebugKey(ConfigId.InterSetup, "1/1");
        Assert.Same(a, RemoteConfig.GetDecision(ConfigId.InterDebrief));
        Assert.Equal("a", RemoteConfig.GetKey(ConfigId.InterDebrief));
        // For a plain setting the remote value wins over a debug key once it is ready.
        Assert.Equal("0/30", RemoteConfig.GetConfig(ConfigId.InterSetup));
    }
}
