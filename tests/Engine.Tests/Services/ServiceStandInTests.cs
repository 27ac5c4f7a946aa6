/*
 * Checks the services that Services.Install attaches to a World: two analytics services that
 * record their calls in memory and in a file of JSON lines, a social login and local
 * notifications. The constructor installs them over a temporary directory with a clock that reads
 * _now, so a test moves time by assigning that field. Work put off to a later frame happens only
 * when Frames steps the world. A restart is imitated by calling Install again with a new World on
 * the same directory, which leaves the files as the only link between the two runs.
 */
using System.Text.Json;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Services;

public sealed class ServiceStandInTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly MemoryLogSink _log = new();
    readonly World _world = new();
    /// <summary>
    /// Not readonly, because tests assign it to move the clock.
    /// </summary>
    DateTime _now = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);
    readonly ServiceContext _services;

    public ServiceStandInTests()
    {
        // Attached before Install, so warnings logged while installing are caught too.
        EngineLog.AddSink(_log);
        // The lambda reads the field at each call, so a later change to _now reaches services
        // already installed.
        _services = Lanternfall.Engine.Services.Install(_world, _dir.Path, () => _now);
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(_log);
        _dir.Dispose();
    }

    /// <summary>
    /// Steps the world by n frames of a sixtieth of a second. The 60.0 matters: 1 / 60 in integers
    /// would be 0.
    /// </summary>
    void Frames(int n) { for (int i = 0; i < n; i++) _world.RunFrame(1 / 60.0); }

    bool Warned(string part) => _log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(part));

    [Fact]
    public void CallsAreRecordedInOrderInMemoryAndAsJsonLines()
    {
        var first = _services.FirstAnalytics;
        first.Start();
        first.DesignEvent("LevelCompleted:level12");
        _services.SecondAnalytics.Start("k3y-from-a-settings-asset");
        // Moves the frame counter on, so the last call carries a different frame number from the
        // first three.
        Frames(3);
        // The int 3 is given on purpose: property values are kept as text, so it is expected as
        // "3" in memory and in the file.
        _services.SecondAnalytics.LogEvent("Launch_By_Push_Notify", new Dictionary<string, object> { ["kind"] = "short_notify", ["days"] = 3 });

        var calls = _services.Recorder.Calls;
        Assert.Equal(["first/Start", "first/DesignEvent", "second/Start", "second/LogEvent"], calls.Select(c => c.Service + "/" + c.Call));
        Assert.Equal("LevelCompleted:level12", calls[1].Arg("id"));
        Assert.Equal([new("kind", "short_notify"), new("days", "3")], calls[3].Properties);
        Assert.Equal((0, _world.Clock.FrameCount), (calls[0].Frame, calls[3].Frame));
        // Without this the comparison above would also hold if the frame counter had stayed at 0.
        Assert.NotEqual(0, calls[3].Frame);

        var lines = File.ReadAllLines(_dir.File(ServiceRecorder.FileName));
        Assert.Equal(4, lines.Length);
        using var design = JsonDocument.Parse(lines[1]);
        Assert.Equal("first", design.RootElement.GetProperty("service").GetString());
        Assert.Equal("DesignEvent", design.RootElement.GetProperty("call").GetString());
        Assert.Equal("LevelCompleted:level12", design.RootElement.GetProperty("id").GetString());
        using var named = JsonDocument.Parse(lines[3]);
        Assert.Equal("3", named.RootElement.GetProperty("properties").GetProperty("days").GetString());
        Assert.Equal(calls[3].Frame, named.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void ARecordedLineKeepsItsJsonFormAndAWarmCallAllocatesNothing()
    {
        // A local time makes the "O" format end in an offset, not in Z, and 1234567 ticks fill all
        // seven decimals of the second (.1234567). The recorder's output must match both.
        _now = new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Local).AddTicks(1234567);
        _services.FirstAnalytics.Start();
        _services.SecondAnalytics.Start("k3y-from-a-settings-asset");
        // Quotes, é, <, >, & and + are all characters that the default JSON encoder escapes, so
        // the recorder has to escape them in the same way.
        const string id = "Level \"é\" <5> & 1+1";
        // Built once, outside the measured loop, so that the array does not count as an allocation
        // of the calls.
        KeyValuePair<string, string>[] properties = [new("level", "12"), new("odd", "a\nb")];
        // This call and the next also warm up the recorder; the loop below measures later calls
        // only.
        _services.FirstAnalytics.DesignEvent(id);
        _services.SecondAnalytics.LogEvent("LevelCompleted", properties);
        var expected = new System.Text.Json.Nodes.JsonObject
        {
            ["service"] = "second", ["call"] = "LogEvent", ["name"] = "LevelCompleted",
            ["properties"] = new System.Text.Json.Nodes.JsonObject { ["level"] = "12", ["odd"] = "a\nb" },
            ["frame"] = 0, ["time"] = _now.ToString("O"),
        };
        var design = new System.Text.Json.Nodes.JsonObject
        {
            ["service"] = "first", ["call"] = "DesignEvent", ["id"] = id, ["frame"] = 0, ["time"] = _now.ToString("O"),
        };
        // The last two lines are taken because two Start lines come before them. Comparing whole
        // strings also fixes the order of the fields.
        Assert.Equal([design.ToJsonString(), expected.ToJsonString()], File.ReadAllLines(_dir.File(ServiceRecorder.FileName))[^2..]);

        // The counter covers this thread alone, and reading it allocates nothing itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            _services.FirstAnalytics.DesignEvent(id);
            _services.SecondAnalytics.LogEvent("LevelCompleted", properties);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two Start calls, two warm-up calls and ten rounds of two make 24 lines, so the calls
        // that allocated nothing were still written.
        Assert.Equal(2 + 2 + 20, File.ReadAllLines(_dir.File(ServiceRecorder.FileName)).Length);
    }

    [Fact]
    public void MemoryKeepsTheLatestCallsOldestFirstAndTheFileKeepsThemAll()
    {
        // The first calls carry a property; the reused records of the last three must not keep it.
        for (int i = 0; i < ServiceRecorder.KeptCalls + 3; i++)
            _services.Recorder.Record("first", "C" + i, properties: i < ServiceRecorder.KeptCalls ? [new("n", "1")] : default);
        var calls = _services.Recorder.Calls;
        Assert.Empty(calls[^1].Properties);
        Assert.Equal(ServiceRecorder.KeptCalls, calls.Count);
        // KeptCalls + 3 calls were made, so C0, C1 and C2 have dropped out of memory and C3 is now
        // the oldest.
        Assert.Equal(("C3", "C" + (ServiceRecorder.KeptCalls + 2)), (calls[0].Call, calls[^1].Call));
        Assert.Equal(ServiceRecorder.KeptCalls + 3, File.ReadAllLines(_dir.File(ServiceRecorder.FileName)).Length);
    }

    [Fact]
    public void RunsSharingADirectoryAppendTheirCallsInTurn()
    {
        // Both recorders are in use on the same file at once, and each must append after what the
        // other wrote.
        var other = Lanternfall.Engine.Services.Install(new World(), _dir.Path, () => _now);
        _services.Recorder.Record("first", "A");
        other.Recorder.Record("first", "B");
        _services.Recorder.Record("first", "C");
        other.Dispose();
        // Recording after Dispose must not throw, and the call does not reach the file: D is
        // missing from the expected list.
        other.Recorder.Record("first", "D");

        var calls = File.ReadAllLines(_dir.File(ServiceRecorder.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString());
        Assert.Equal(["A", "B", "C"], calls);
    }

    [Fact]
    public void A_line_cut_short_stays_apart_and_a_file_past_its_limit_makes_way_for_a_new_one()
    {
        string path = _dir.File(ServiceRecorder.FileName);
        // The second line breaks off without a newline, as after a crash in mid-write. If B were
        // appended directly, it would join the fragment and the line could not be parsed.
        File.WriteAllText(path, "{\"service\":\"first\",\"call\":\"A\"}\n{\"service\":\"fi");
        _services.Recorder.Record("first", "B");
        Assert.Equal("B", JsonDocument.Parse(File.ReadAllLines(path)[^1]).RootElement.GetProperty("call").GetString());

        // Years of sessions: the file is past its limit when the next run makes its first call.
        using (var grown = new FileStream(path, FileMode.Open)) grown.SetLength(ServiceRecorder.MaxFileBytes + 1);
        var next = Lanternfall.Engine.Services.Install(new World(), _dir.Path, () => _now);
        next.Recorder.Record("first", "C");
        next.Dispose();
        // The full file is kept under the previous name at its whole length, and the new file
        // holds only C.
        Assert.Equal(ServiceRecorder.MaxFileBytes + 1, new FileInfo(_dir.File(ServiceRecorder.PreviousFileName)).Length);
        Assert.Equal("C", JsonDocument.Parse(Assert.Single(File.ReadAllLines(path))).RootElement.GetProperty("call").GetString());
    }

    [Fact]
    public void CallsBeforeStartAreDroppedWithAWarning()
    {
        _services.FirstAnalytics.DesignEvent("GameStarted");
        _services.SecondAnalytics.LogEvent("GameStarted");
        Assert.Empty(_services.Recorder.Calls);
        Assert.True(Warned("before Start"));
        // The range of the dimension is checked even though the service has not been started.
        Assert.Throws<ArgumentOutOfRangeException>(() => _services.FirstAnalytics.SetCustomDimension(4, "x"));
    }

    [Fact]
    public void RemoteConfigurationIsReportedOnceOnALaterFrame()
    {
        // The comment and the trailing comma are not strict JSON but must be accepted, and the
        // number 7 must come back as the text "7".
        File.WriteAllText(_dir.File(FirstAnalyticsService.RemoteConfigFileName), "{ \"InterSetup\": \"0/30\", \"Level\": 7, // a comment\n }");
        var first = _services.FirstAnalytics;
        int updates = 0;
        first.RemoteConfigUpdated += () => updates++;
        first.Start();
        Assert.False(first.IsRemoteConfigReady);
        // Until the configuration is ready, the caller's default is returned although the file
        // already holds "0/30".
        Assert.Equal("1/15", first.GetRemoteConfigValue("InterSetup", "1/15"));

        // Never in the frame of the start itself, so everything that woke with it can subscribe first.
        Frames(2);
        Assert.True(first.IsRemoteConfigReady);
        Assert.Equal(1, updates);
        Assert.Equal("0/30", first.GetRemoteConfigValue("InterSetup", "1/15"));
        Assert.Equal("7", first.GetRemoteConfigValue("Level"));
        Assert.Equal("d", first.GetRemoteConfigValue("Missing", "d"));
        Assert.Equal("{\"InterSetup\":\"0/30\",\"Level\":\"7\"}", first.GetRemoteConfigJson());

        // Further frames must not raise the event again.
        Frames(3);
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// A null content means that no file is written. That is an ordinary state and gives no
    /// warning, while a file that cannot be used gives one naming its path. In all three rows the
    /// service stays not ready and the event is not raised.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{ \"InterSetup\": ", true)]
    [InlineData("[\"InterSetup\"]", true)]
    public void AMissingOrUnreadableConfigurationStaysNotReady(string content, bool warns)
    {
        string path = _dir.File(FirstAnalyticsService.RemoteConfigFileName);
        if (content != null) File.WriteAllText(path, content);
        int updates = 0;
        _services.FirstAnalytics.RemoteConfigUpdated += () => updates++;
        _services.FirstAnalytics.Start();
        Frames(2);
        Assert.False(_services.FirstAnalytics.IsRemoteConfigReady);
        Assert.Equal(0, updates);
        Assert.Equal(warns, Warned(path));
    }

    [Fact]
    public void TheApiKeyIsNeverWrittenInTheClear()
    {
        const string key = "abcdEFGH1234ijklMNOP5678";
        var second = _services.SecondAnalytics;
        // Logging is switched on so that the search for the key covers what the service logs about
        // its calls.
        second.IsLogging = true;
        second.Start(key);
        second.LogEvent("GameStarted");
        Assert.True(second.IsStarted);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(key));
        Assert.DoesNotContain(key, File.ReadAllText(_dir.File(ServiceRecorder.FileName)));
        // The recorded form is the first four characters, four stars and the length, here 24.
        Assert.Equal("abcd****(24 chars)", _services.Recorder.Calls[0].Arg("key"));
        Assert.Throws<ArgumentException>(() => _services.SecondAnalytics.Start(""));
    }

    [Fact]
    public void TheDeviceIdSurvivesARestartAndTheSessionIdIsTheStartTime()
    {
        var second = _services.SecondAnalytics;
        // There is no session before Start, and the id is then 0.
        Assert.Equal(0, second.SessionId);
        second.Start("key-from-settings");
        string device = second.DeviceId;
        Assert.Equal(new DateTimeOffset(_now).ToUnixTimeMilliseconds(), second.SessionId);

        // No clock is passed here; the device id has to come from the file in the directory.
        var restarted = Lanternfall.Engine.Services.Install(new World(), _dir.Path);
        Assert.Equal(device, restarted.SecondAnalytics.DeviceId);
        // Without a directory there is no stored id to find, so a different one is made.
        var elsewhere = Lanternfall.Engine.Services.Install(new World(), null);
        Assert.NotEqual(device, elsewhere.SecondAnalytics.DeviceId);
    }

    [Theory]
    [InlineData("huge", "more than a device id file can be")]
    [InlineData("garbled", "characters no id has")]
    [InlineData("long line", "characters, more than an id has")]
    public void ADamagedDeviceIdFileIsKeptAsideAndANewIdMade(string damage, string said)
    {
        string path = _dir.File(SecondAnalyticsService.DeviceIdFileName);
        // Each case fails one check: 8 << 20 is 8,388,608 bytes, too large a file; the second
        // holds bytes that no id has; the third is 129 plain letters, wrong by length alone.
        byte[] held = damage switch
        {
            "huge" => new byte[8 << 20],
            "garbled" => [0xff, 0xfe, 0x00, (byte)'a', (byte)'\n', 0x1b],
            _ => System.Text.Encoding.ASCII.GetBytes(new string('a', 129)),
        };
        File.WriteAllBytes(path, held);
        string id = _services.SecondAnalytics.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new id is written in place of the damaged one, with nothing around it, not even a
        // newline.
        Assert.Equal(id, File.ReadAllText(path));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, SecondAnalyticsService.DeviceIdFileName + ".damaged-*"));
        Assert.Equal(held, File.ReadAllBytes(aside));
        // The second argument prints the whole log when the assertion fails.
        Assert.True(Warned(said) && Warned(aside), string.Join("\n", _log.Lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData(SecondAnalyticsService.DeviceIdFileName)]
    [InlineData(LocalNotificationService.FileName)]
    public void AFolderInPlaceOfAServiceFileIsMovedAsideOnceAndTheFileWrittenAgain(string name)
    {
        string path = _dir.File(name);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "kept.txt"), "whatever was in it");
        // Touches both services, so the same steps serve either row: reading DeviceId writes the
        // id file, and Send writes the notification file.
        void Use(ServiceContext services)
        {
            _ = services.SecondAnalytics.DeviceId;
            services.Notifications.Initialize(cancelPending: false);
            services.Notifications.Send("Lanternfall", "t", TimeSpan.FromHours(1), "icon_1", "icon_0", "x");
        }
        Use(_services);
        string aside = Assert.Single(Directory.GetDirectories(_dir.Path, name + ".damaged-*"));
        Assert.Equal("whatever was in it", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        Assert.True(File.Exists(path));

        // The next run finds the file and says nothing about it.
        Use(Lanternfall.Engine.Services.Install(new World(), _dir.Path, () => _now));
        // Gathers the warnings of both runs, since they share one log. Exactly one in total means
        // that the second run was silent.
        var said = _log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains(path)).Select(l => l.Text);
        Assert.Contains($"{path} is a folder; moved it to {aside}", Assert.Single(said));
    }

    [Fact]
    public void SocialInitCompletesOnTheNextFrame()
    {
        var social = _services.Social;
        int inits = 0;
        social.Start(() => inits++, _ => { });
        // Start only requests the initialisation; the callback must not run inside the call.
        Assert.False(social.IsInitialized);
        Frames(2);
        Assert.True(social.IsInitialized);
        Assert.False(social.IsLoggedIn);
        Assert.Equal(1, inits);
    }

    [Fact]
    public void PendingNotificationsAreStoredAndCancelledOnFocusGain()
    {
        var notes = _services.Notifications;
        notes.Initialize(cancelPending: true);
        notes.Send("Lanternfall", "soon", TimeSpan.FromHours(1), "icon_1", "icon_0", "short_notify");
        notes.Send("Lanternfall", "later", TimeSpan.FromHours(23), "icon_1", "icon_0", "long_notify");

        // Another run sees what this one left pending, minus what has fallen due meanwhile.
        _now += TimeSpan.FromHours(2);
        var next = Lanternfall.Engine.Services.Install(new World(), _dir.Path, () => _now);
        var stored = Assert.Single(next.Notifications.Pending);
        Assert.Equal("long_notify", stored.CustomData);
        Assert.Equal(new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc), stored.FireAtUtc);

        // Creating the other world made that one current, so this one is put back before its focus
        // changes.
        _world.MakeCurrent();
        // The loss needs a frame of its own: only a change from unfocused to focused between
        // frames counts as a gain.
        _world.Application.IsFocused = false;
        Frames(1);
        // Losing focus cancels nothing, and the running service still lists both, though one is
        // past its time.
        Assert.Equal(2, notes.Pending.Count);
        _world.Application.IsFocused = true;
        Frames(1);
        Assert.Empty(notes.Pending);
        // The cancellation reaches the file as an empty list, so a later run finds nothing
        // pending.
        Assert.Equal("[]", File.ReadAllText(_dir.File(LocalNotificationService.FileName)));
    }

    [Fact]
    public void WithoutTheCancelSwitchFocusGainKeepsPendingOnes()
    {
        var notes = _services.Notifications;
        // The only setting that differs from the test above; the same loss and gain of focus then
        // leaves the notification alone.
        notes.Initialize(cancelPending: false);
        notes.Send("Lanternfall", "t", TimeSpan.FromMinutes(5), "icon_1", "icon_0", "x");
        _world.Application.IsFocused = false;
        Frames(1);
        _world.Application.IsFocused = true;
        Frames(1);
        Assert.Single(notes.Pending);
    }

    [Fact]
    public void OpenedDataComesFromTheLaunchOption()
    {
        Assert.Equal("", _services.Notifications.OpenedWithData);
        // Set after the services were installed, so the option has to be looked up when the
        // property is read.
        _world.Application.LaunchOptions[LocalNotificationService.OpenedOption] = "short_notify";
        Assert.Equal("short_notify", _services.Notifications.OpenedWithData);
    }

    [Fact]
    public void EachWorldHasItsOwnServices()
    {
        // Services.Current follows the current world, which is still the one this test class
        // created.
        Assert.Same(_services, Lanternfall.Engine.Services.Current);
        var other = new World();
        // The new world has had no Install call, yet it has services of its own, with no data
        // directory.
        var otherServices = Lanternfall.Engine.Services.Current;
        Assert.NotSame(_services, otherServices);
        Assert.Null(otherServices.DataDirectory);
        otherServices.FirstAnalytics.Start();
        // The Start on the other world's service must not show up in this world's recorder.
        Assert.Empty(_services.Recorder.Calls);
    }
}
