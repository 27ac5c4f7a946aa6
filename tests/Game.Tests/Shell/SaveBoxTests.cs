/*
 * Exercises the saved player record: moving it past a level, loading it from the preferences and
 * writing it back. SaveBoxLoader takes no store, so a test creates a World first and Load and
 * Write go through that world's Preferences. Some tests put raw values under the keys before
 * loading, others swap in a store opened from a file. Tests that expect warnings add a log sink
 * around Load and take it off in a finally block.
 */
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public class SaveBoxTests
{
    [Theory]
    [InlineData(0, 1, 1, 2)]
    [InlineData(2, 3, 3, 4)]                         // past the last of three
    [InlineData(3, 9, 3, 10)]                        // a random level after the list: levelIndex stays one past the last
    [InlineData(0, int.MaxValue, 1, int.MaxValue)]   // a hand-edited level number at the limit stays there
    public void GoingPastALevelMovesBothCounters(int index, int display, int nextIndex, int nextDisplay)
    {
        // The world is not kept in a variable because neither the SceneObject below nor its
        // component is handed one; it still has to exist before they are made.
        new World();
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        // With three levels the last index is 2. Starting from (2, 3), the index goes to 3, one
        // past the end, and the display number to 4; from (3, 9) the index stays 3 while the
        // display number goes on to 10.
        levels.levelsPreset = new LevelsPreset { levels = [new(), new(), new()] };
        var save = new SaveBox { levelIndex = index, displayLevelIndex = display };
        LevelChange.AdvancePast(levels, save);
        Assert.Equal((nextIndex, nextDisplay), (save.levelIndex, save.displayLevelIndex));
    }

    [Fact]
    public void AnEmptyStoreReadsAsANewRecord()
    {
        new World();
        var box = SaveBoxLoader.Load();
        Assert.True(box.enableSounds);
        Assert.True(box.enableVibro);
        // The list index starts at 0 but the number shown to the player starts at 1, so the two
        // defaults differ by one.
        Assert.Equal((0, 1, 0, 0, 0, 0, 24), (box.levelIndex, box.displayLevelIndex, box.coins, box.hasRateUs, box.sessionsCount, box.cookieLevelIndex, box.leadboardPlace));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, false)]
    public void SwitchesAreStoredAsIntegers(int stored, bool expected)
    {
        var world = new World();
        // The rows give true for 1 and 5 but false for 0 and -1, so the rule is "greater than
        // zero", not "anything but zero".
        world.Preferences.SetInt("enableVibro", stored);
        Assert.Equal(expected, SaveBoxLoader.Load().enableVibro);
    }

    [Fact]
    public void AWriteStoresEveryKeyAndIsOnDiskWhenItReturns()
    {
        using var temp = new TempDir("game");
        var dir = temp.Path;
        var path = Path.Combine(dir, "preferences.json");
        // The file-backed store has to be in place before Load and Write, or nothing would reach
        // the path that is reopened below.
        var world = new World { Preferences = PreferencesStore.Open(path) };
        var box = SaveBoxLoader.Load();
        box.enableVibro = false;
        box.coins = 120;
        box.firstLaunchDate = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        SaveBoxLoader.Write(box);

        // A second store opened on the same path sees only what is in the file. No Save is called
        // in between, so Write itself must have put the values there.
        var onDisk = PreferencesStore.Open(path);
        Assert.Equal(0, onDisk.GetInt("enableVibro"));
        Assert.Equal(120, onDisk.GetInt("coins"));
        // This field was never changed after Load, so finding 24 shows that defaults are written
        // too.
        Assert.Equal(24, onDisk.GetInt("leadboardPlace"));
        world.Preferences = onDisk;
        Assert.Equal(box.firstLaunchDate, SaveBoxLoader.Load().firstLaunchDate);
    }

    [Fact]
    public void AStoredValueTheRecordCannotUseIsNamedOnceAndTheDefaultKept()
    {
        var world = new World();
        // The text "4" could be parsed as a number, yet the loader must refuse it: the stored type
        // decides, and levelIndex stays 0.
        world.Preferences.SetString("levelIndex", "4");
        world.Preferences.SetString("firstLaunchDate", "last tuesday");
        var log = new Lanternfall.Engine.Hosting.MemoryLogSink();
        // EngineLog is static, so the sink is removed in the finally block even when Load throws;
        // otherwise it would go on collecting lines from later tests.
        EngineLog.AddSink(log);
        SaveBox box;
        try
        {
            box = SaveBoxLoader.Load();
            // The second Load meets the same two bad values. Two warnings in total, not four, show
            // that each key is reported once.
            SaveBoxLoader.Load();
        }
        finally { EngineLog.RemoveSink(log); }
        Assert.Equal(0, box.levelIndex);
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("\"levelIndex\" holds a string (\"4\"), not an int"));
        Assert.Contains(warnings, w => w.Contains("\"firstLaunchDate\" holds a string (\"last tuesday\"), not a date"));
    }

    [Theory]
    [InlineData("displayLevelIndex", -3, 5, "holds an int (-3), not a level number from 1; 5 (one past levelIndex) is used")]
    [InlineData("coins", -5, 0, "holds an int (-5), not a number of coins from 0")]
    [InlineData("sessionsCount", int.MinValue, 0, "holds an int (-2147483648), not a count from 0")]
    public void ANumberNoPlayCanReachIsNamedAndTheNearestUsableOneTaken(string key, int stored, int read, string warned)
    {
        var world = new World();
        // Gives the displayLevelIndex row its fallback: levelIndex 4 plus one is the expected 5.
        // The other rows fall back to 0.
        world.Preferences.SetInt("levelIndex", 4);
        world.Preferences.SetInt(key, stored);
        var log = new Lanternfall.Engine.Hosting.MemoryLogSink();
        EngineLog.AddSink(log);
        SaveBox box;
        try { box = SaveBoxLoader.Load(); }
        finally { EngineLog.RemoveSink(log); }
        // The field is found by the preference key, so key and field names must match, and the
        // cast unboxes only a field that is exactly an int.
        Assert.Equal(read, (int)typeof(SaveBox).GetField(key)!.GetValue(box)!);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\" {warned}"));
    }

    [Fact]
    public void AStoreWithoutTheDateKeepsTheRecordsOwnDate()
    {
        var world = new World();
        world.Preferences.SetInt("coins", 3);
        // Taken before Load so that the date of a fresh record falls between this moment and the
        // one after it, with a second of slack on both sides.
        var before = DateTime.Now;
        var box = SaveBoxLoader.Load();
        Assert.Equal(3, box.coins);
        Assert.InRange(box.firstLaunchDate, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void Every_field_is_stored_under_its_own_key_as_earlier_versions_wrote_it()
    {
        var world = new World();
        var box = SaveBoxLoader.Load();
        (box.enableSounds, box.enableVibro, box.levelIndex, box.displayLevelIndex, box.coins) = (false, true, 4, 7, 250);
        (box.hasRateUs, box.sessionsCount, box.cookieLevelIndex, box.leadboardPlace) = (1, 9, 3, 12);
        box.firstLaunchDate = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        SaveBoxLoader.Write(box);

        var store = world.Preferences;
        // The seven counters carry different values, so two of them stored under each other's keys
        // would fail.
        var expected = new (string Key, int Value)[]
        {
            ("enableSounds", 0), ("enableVibro", 1), ("levelIndex", 4), ("displayLevelIndex", 7), ("coins", 250),
            ("hasRateUs", 1), ("sessionsCount", 9), ("cookieLevelIndex", 3), ("leadboardPlace", 12),
        };
        // The fallback of -1 tells a missing key from a stored 0, which is what enableSounds
        // should hold.
        foreach (var (key, value) in expected) Assert.True(store.GetInt(key, -1) == value, $"\"{key}\" holds {store.GetInt(key, -1)}, not {value}");
        // RoundtripKind keeps a UTC time as it is; a plain Parse would turn it into local time and
        // the comparison would fail outside UTC.
        Assert.Equal(box.firstLaunchDate, DateTime.Parse(store.GetString("firstLaunchDate"), null, System.Globalization.DateTimeStyles.RoundtripKind));
        // The whole key set is compared, so an extra key fails as well as a missing one; a new
        // stored field needs its key added here.
        Assert.Equal(expected.Select(e => e.Key).Append("firstLaunchDate").Order(), store.Entries.Select(e => e.Key).Order());
    }
}
