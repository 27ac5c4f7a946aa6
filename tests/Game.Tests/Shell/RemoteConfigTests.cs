/*
 * Checks where RemoteConfig takes a value from: a debug key, the remote file or the declared
 * default. The remote file must be written before the component is spawned, and its values count
 * only after a few frames, when the update event fires. StartShell uses the shipped preset, while
 * the last test declares its own items and decisions.
 */
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public sealed class RemoteConfigTests : IDisposable
{
    readonly ShellWorld _shell = new();

    /// <summary>
    /// Debug keys are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        RemoteConfig.ClearDebugKeys();
        _shell.Dispose();
    }

    void StartShell() =>
        _shell.Spawn("Services", o => o.GetComponent<RemoteConfig>().preset =
                Lanternfall.Engine.Content.ContentLibrary.Current.Load<RemoteConfigPreset>(RemoteConfigPreset.ResourcePath),
            typeof(StatsWrapper), typeof(RemoteConfig));

    [Theory]
    [InlineData("0/30", 0, 30)]
    [InlineData("x/40", 1, 40)]
    [InlineData("1/2/3", 1, 15)]
    public void TheRemoteValueSplitsIntoTheCallersDefaults(string remote, int first, int second)
    {
        _shell.WriteRemoteConfig("{ \"InterSetup\": \"" + remote + "\" }");
        StartShell();
        int updates = 0;
        RemoteConfig.Current.EventConfigUpdate += () => updates++;
        RemoteConfig.OnConfigUpdate(() => updates += 10);
        _shell.Frames(3);
        // The event adds 1 and the callback 10, so 11 means each ran exactly once; a repeated
        // event would give 12.
        Assert.Equal(11, updates);
        // These are the fallbacks. In x/40 the unreadable first part leaves 1 in place and 40 is
        // taken; 1/2/3 has too many parts for two slots, so both stay.
        var pair = new[] { 1, 15 };
        RemoteConfig.GetConfigAsInt(ConfigId.InterSetup, '/', ref pair);
        Assert.Equal([first, second], pair);
    }

    [Fact]
    public void WithoutARemoteFileTheDefaultsServeAndNoUpdateComes()
    {
        StartShell();
        int updates = 0;
        RemoteConfig.Current.EventConfigUpdate += () => updates++;
        _shell.Frames(3);
        Assert.Equal(0, updates);
        Assert.Equal("1/15", RemoteConfig.GetConfig(ConfigId.InterSetup));
        RemoteConfig.SetDebugKey(ConfigId.InterSetup, "0/5");
        // With no remote value present, the debug key replaces the default.
        Assert.Equal("0/5", RemoteConfig.GetConfig(ConfigId.InterSetup));
        // An id the list does not declare is an error and an empty item.
        Assert.Null(RemoteConfig.GetConfig(ConfigId.InterFromLvl));
        Assert.True(_shell.Logged(LogLevel.Error, "Can't find `InterFromLvl` test! (-1)"));
        // The value is now 0/5, which is no whole number, so -1 comes back.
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

        // No frame has run yet, so the remote b is not ready and the default a decides.
        Assert.Same(a, RemoteConfig.GetDecision(ConfigId.InterDebrief));
        _shell.Frames(2);
        Assert.Same(b, RemoteConfig.GetDecision(ConfigId.InterDebrief));
        Assert.Equal(["a", "b"], RemoteConfig.GetKeys(ConfigId.InterDebrief));
        // A remote key with no decision falls back to the default key's.
        Assert.Same(a, RemoteConfig.GetDecision(ConfigId.InterFromLvl));
        // A plain setting has no decisions to choose from, so the result is null.
        Assert.Null(RemoteConfig.GetDecision(ConfigId.InterSetup));

        RemoteConfig.SetDebugKey(ConfigId.InterDebrief, "a");
        RemoteConfig.SetDebugKey(ConfigId.InterSetup, "1/1");
        // For a test item the debug key beats the remote b, unlike the plain setting checked
        // below.
        Assert.Same(a, RemoteConfig.GetDecision(ConfigId.InterDebrief));
        Assert.Equal("a", RemoteConfig.GetKey(ConfigId.InterDebrief));
        // For a plain setting the remote value wins over a debug key once it is ready.
        Assert.Equal("0/30", RemoteConfig.GetConfig(ConfigId.InterSetup));
    }
}
