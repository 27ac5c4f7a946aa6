/*
 * Checks the static StatsWrapper calls against what the two analytics services recorded. Start
 * wakes a StatsWrapper component in the ShellWorld, and the static Track, Prepare and
 * SetCustomDimension calls come after it. The first service gets an event flattened into one id,
 * the second a name with separate properties, so most checks read the two records side by side.
 */
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public sealed class StatsWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own world, data
    /// directory and log.
    /// </summary>
    readonly ShellWorld _shell = new();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// The setup runs after the component is added but before the object goes live, so fields such
    /// as apiKey are in place when it wakes.
    /// </summary>
    StatsWrapper Start(Action<StatsWrapper> setup = null) =>
        _shell.Spawn("Stats", o => setup?.Invoke(o.GetComponent<StatsWrapper>()), typeof(StatsWrapper)).GetComponent<StatsWrapper>();

    [Fact]
    public void ALevelCompletedAtDisplayLevel12ReachesBothServices()
    {
        Start();
        StatsWrapper.Track(TrackId.GameStarted);
        StatsWrapper.Track(TrackId.LevelCompleted, "level", 12);

        var first = _shell.Services.Recorder.CallsOf("first").Where(c => c.Call == "DesignEvent").Select(c => c.Arg("id"));
        // The property is joined to the id as name, colon, key and value: "level" and 12 give
        // "LevelCompleted:level12". The second service keeps the pair apart, with the number as
        // text.
        Assert.Equal(["GameStarted", "LevelCompleted:level12"], first);
        var second = _shell.Services.Recorder.CallsOf("second").Where(c => c.Call == "LogEvent").ToList();
        Assert.Equal(["GameStarted", "LevelCompleted"], second.Select(c => c.Arg("name")));
        Assert.Equal([new("level", "12")], second[1].Properties);
        Assert.Equal("Launch_By_Push_Notify:kindK:days3",
            StatsWrapper.DesignEventId(nameof(TrackId.Launch_By_Push_Notify), [("kind", "K"), ("days", "3")]));
        // The property-list form with no pairs still ends its id with the separator.
        StatsWrapper.Track(TrackId.GameStarted, []);
        Assert.Equal("GameStarted:", _shell.Services.Recorder.CallsOf("first")[^1].Arg("id"));

        // Tracked again, or prepared when its level loaded, a level's event makes no string and no record.
        StatsWrapper.Prepare(TrackId.LevelCompleted, "level", 13);
        // Level 12 was tracked above and level 13 only prepared, so both ways of warming an event
        // are measured. The counter covers this thread alone, so work on other threads does not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        StatsWrapper.Track(TrackId.LevelCompleted, "level", 12);
        StatsWrapper.Track(TrackId.LevelCompleted, "level", 13);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes would also be measured if the calls did nothing; the last recorded id shows
        // that they still went through.
        Assert.Equal("LevelCompleted:level13", _shell.Services.Recorder.CallsOf("first")[^1].Arg("id"));
    }

    [Fact]
    public void DebugLinesOnlyWithTheDebugSwitch()
    {
        Start();
        StatsWrapper.Track(TrackId.LevelFailed);
        Assert.True(_shell.Logged(LogLevel.Info, "StatsWrapper Track!!!"));
        // The brackets set the debug prefix apart from the plain "StatsWrapper Track!!!" line,
        // which is logged either way.
        Assert.DoesNotContain(_shell.Log.Lines, l => l.Text.Contains("[StatsWrapper] "));

        // Gives a new world and clears the log, so the debug line found below can only come from
        // the second component.
        _shell.Relaunch();
        Start(s => s.debugLog = true);
        StatsWrapper.Track(TrackId.LevelFailed, [("level", "3")]);
        Assert.True(_shell.Logged(LogLevel.Info, "[StatsWrapper] TrackEventProperty: LevelFailed (level=3)"));
    }

    [Fact]
    public void ASecondServiceThatFailsToStartIsLeftOut()
    {
        // An explicit blank key on the component is still a key given; no asset fallback then.
        Start(s => s.apiKey = " ");
        Assert.False(StatsWrapper.IsReadySecondAnalytics);
        Assert.True(StatsWrapper.IsReadyFirstAnalytics);
        Assert.True(_shell.Logged(LogLevel.Warning, "API key"));
        Assert.Equal("<Undifined>", StatsWrapper.DeviceID);
        var ids = Enumerable.Range(0, 50).Select(_ => StatsWrapper.SessionID).ToList();
        // The id is drawn again at each read. Both ends of the range are allowed, and fifty reads
        // make it practically impossible for all to be equal by chance.
        Assert.All(ids, id => Assert.InRange(id, 1000, 9998));
        Assert.True(ids.Distinct().Count() > 1);

        StatsWrapper.Track(TrackId.GameStarted);
        Assert.Empty(_shell.Services.Recorder.CallsOf("second"));
        // The event must still reach the first service when the second has not started.
        Assert.Single(_shell.Services.Recorder.CallsOf("first"), c => c.Arg("id") == "GameStarted");
    }

    [Fact]
    public void TheKeyFromTheSettingsAssetStartsTheSecondService()
    {
        Start();
        Assert.True(StatsWrapper.IsReadySecondAnalytics);
        Assert.Equal(_shell.Services.SecondAnalytics.DeviceId, StatsWrapper.DeviceID);
        // Dimensions run from 1 to 3, so 0 and 4 are the nearest values outside on either side.
        foreach (int index in new[] { 0, 4 })
        {
            StatsWrapper.SetCustomDimension("x", index);
            Assert.True(_shell.Logged(LogLevel.Warning, $"[StatsWrapper] Dimension `{index}` not available!"));
        }
        for (int index = 1; index <= 3; index++)
        {
            StatsWrapper.SetCustomDimension("gold" + index, index);
            Assert.Equal("gold" + index, _shell.Services.FirstAnalytics.CustomDimension(index));
        }
    }

    [Fact]
    public void APropertyGivenTwiceSendsItsFirstValueAndSaysSo()
    {
        Start();
        StatsWrapper.Track(TrackId.LevelFailed, [("level", "3"), ("level", "4")]);
        // Both the single call and its single property matter: the repeated key must neither send
        // a second event nor add a second "level".
        var call = Assert.Single(_shell.Services.Recorder.CallsOf("second"), c => c.Call == "LogEvent");
        Assert.Equal([new("level", "3")], call.Properties);
        Assert.True(_shell.Logged(LogLevel.Error, "Property `level` given twice for `LevelFailed`; the first value is sent."));
    }
}
