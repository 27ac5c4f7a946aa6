/*
 * Checks how PreferencesStore keeps typed values in a JSON file, and what becomes of them when
 * that file is damaged, foreign, oversized, unreadable or unwritable. Tests in the first class put
 * a file in a TempDir, open a store on it (through OpenLogged where Open's warnings matter), then
 * assert on the values, the one warning and the prefs.json.damaged-* item left beside it. The
 * second class makes reads and writes fail through the FileFaults hooks while a log sink listens.
 * Log sinks and fault hooks are set through static members, so whatever a test sets has to be
 * undone even when it fails.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Services;

public class PreferencesStoreTests
{
    [Fact]
    public void ValuesRoundTripThroughTheFileWithTheirKinds()
    {
        using var dir = new TempDir();
        var store = PreferencesStore.Open(dir.File("prefs.json"));
        store.SetInt("levelIndex", 3);
        store.SetFloat("volume", 0.25f);
        store.SetString("firstLaunchDate", "2026-12-23T09:00:00.0000000Z");
        store.Save();

        // A second store is opened so that the reads below check what Save wrote, not what the
        // first store holds in memory.
        var again = PreferencesStore.Open(dir.File("prefs.json"));
        Assert.Equal(3, again.GetInt("levelIndex"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("2026-12-23T09:00:00.0000000Z", again.GetString("firstLaunchDate"));
        // A key read as the wrong kind gives the default, like the store it stands in for.
        Assert.Equal(0f, again.GetFloat("levelIndex"));
        Assert.False(again.HasKey("missing"));
        // A finished save may leave no prefs.json.new beside the real file.
        Assert.False(File.Exists(dir.File("prefs.json.new")));
    }

    [Fact]
    public void DeleteAllEmptiesTheStore()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("a", 1);
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
    }

    /// <summary>
    /// The one flag gives both expectations, because in these cases the key is gone exactly when
    /// something was removed. "one key" expects HasKey false and IsDirty true; "a key it does not
    /// have" expects HasKey true and IsDirty false.
    /// </summary>
    [Theory]
    [InlineData("one key", true)]
    [InlineData("every key", true)]
    [InlineData("a key it does not have", false)]
    public void A_deletion_is_a_change_to_save_only_when_it_removes_something(string deleted, bool dirty)
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("a", 1);
        // SetInt has made the store dirty. Saving clears that, so IsDirty below tells of the
        // deletion alone.
        store.Save();
        if (deleted == "one key") store.DeleteKey("a");
        else if (deleted == "every key") store.DeleteAll();
        else store.DeleteKey("b");
        Assert.Equal((!dirty, dirty), (store.HasKey("a"), store.IsDirty));
    }

    /// <summary>Opens the store at <paramref name="path"/> with the warnings it logs.</summary>
    static (PreferencesStore Store, List<string> Warnings) OpenLogged(string path)
    {
        var log = new MemoryLogSink();
        // The sink is attached around Open only, so warnings from later reads or saves are not in
        // the returned list.
        EngineLog.AddSink(log);
        try
        {
            var store = PreferencesStore.Open(path);
            // ToList copies the lines before the finally block detaches the sink.
            return (store, log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList());
        }
        finally { EngineLog.RemoveSink(log); }
    }

    /// <summary>
    /// In these rows the file as a whole is rejected: broken JSON, a root that is no object,
    /// entries missing or of the wrong shape, or a repeated name. No entry is kept, so "a" is
    /// absent even where the text gives it a value. Compare ADamagedEntryCostsOnlyItsKey, where the
    /// rest survives.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"entries\": [1]}")]
    // Which of two values is the player's cannot be told.
    [InlineData("{\"entries\": {\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}}")]
    [InlineData("{\"entries\": {}, \"entries\": {\"a\": {\"int\": 2}}}")]
    public void AFileThatIsNotAStoreIsMovedAsideWithAWarningNamingBoth(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var (store, warnings) = OpenLogged(path);
        Assert.False(store.HasKey("a"));
        var warning = Assert.Single(warnings);
        // Single throws unless there is exactly one such file, so this also checks that one copy
        // was made.
        var aside = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Contains(path, warning);
        Assert.Contains(aside, warning);
        Assert.Equal(content, File.ReadAllText(aside));
        // The path is free after the move, so the empty store must be able to save there and be
        // read back.
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferencesStore.Open(path).GetInt("a"));
    }

    [Fact]
    public void AFileThatGivesNoSizeIsCountedAsItIsReadUpToItsLimit()
    {
        // A /proc file says it is empty and then gives about 1.4 KB.
        const string path = "/proc/self/status";
        if (!File.Exists(path)) return;
        // The limit of 1000 lies above the reported size of 0 and below the real content, so only
        // counting the bytes as they arrive can raise this exception.
        var e = Assert.Throws<InvalidDataException>(() => SafeFile.ReadText(path, 1000, "a status"));
        Assert.Contains("more than a status can be", e.Message);
        // With room for 1,048,576 bytes the same file is read, although its reported size is 0.
        Assert.Contains("Pid:", SafeFile.ReadText(path, 1 << 20, "a status"));
    }

    [Fact]
    public void AFileFarLargerThanAStoreIsMovedAsideUnreadAndTheStoreStartsEmpty()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Sparse: nothing is written, but read whole it would not fit in memory.
        using (var file = File.Create(path)) file.SetLength(SafeFile.MaxReadBytes + 1);
        var (store, warnings) = OpenLogged(path);
        var warning = Assert.Single(warnings);
        // The file is one byte over MaxReadBytes, the smallest size that is refused, and the
        // warning has to give the limit in readable form.
        Assert.Contains("64 MB", warning);
        var aside = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Contains(aside, warning);
        // An unchanged length shows that the file was moved whole and not cut to the limit.
        Assert.Equal(SafeFile.MaxReadBytes + 1, new FileInfo(aside).Length);
        store.SetInt("a", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void AFolderWhereTheFileGoesIsMovedAsideWholeSoTheProgressCanBeSaved()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "kept.txt"), "whatever was in it");
        var (store, warnings) = OpenLogged(path);
        // What was moved is a folder, so it is looked for with GetDirectories; GetFiles would not
        // list it.
        var aside = Directory.GetDirectories(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Contains($"is a folder; moved it to {aside}", Assert.Single(warnings));
        Assert.Equal("whatever was in it", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        store.SetInt("levelIndex", 3);
        Assert.True(store.Save());
        Assert.Equal(3, PreferencesStore.Open(path).GetInt("levelIndex"));
    }

    /// <summary>
    /// The numbers sit just outside their types: 4294967296 is 2^32, -2147483649 is one below the
    /// smallest int, and 1e39 is above the largest float, about 3.4e38. An entry must also be an
    /// object with exactly one type field, which is why 7, {} and the int and float pair fail.
    /// </summary>
    [Theory]
    [InlineData("{\"bool\": true}", "unknown type \"bool\"")]
    [InlineData("{\"int\": \"x\"}", "\"int\" holding a string (\"x\")")]
    [InlineData("{\"int\": 1.5}", "\"int\" holding a number (1.5)")]
    [InlineData("{\"int\": 4294967296}", "an int beyond 32 bits (4294967296)")]
    [InlineData("{\"int\": -2147483649}", "an int beyond 32 bits (-2147483649)")]
    [InlineData("{\"float\": 1e39}", "\"float\" holding a number (1e39)")]
    [InlineData("{\"float\": \"0.5\"}", "\"float\" holding a string")]
    [InlineData("{\"string\": null}", "\"string\" holding null")]
    [InlineData("{\"string\": 3}", "\"string\" holding a number (3)")]
    [InlineData("7", "a number (7), not")]
    [InlineData("{}", "an object ({}), not")]
    [InlineData("{\"int\": 1, \"float\": 2}", "not {")]
    public void ADamagedEntryCostsOnlyItsKey(string entry, string found)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // The bad entry stands between two good ones, so "name" shows that reading goes on after
        // the damage.
        string content = "{\"version\": 1, \"entries\": {\"coins\": {\"int\": 120}, \"bad\": " + entry + ", \"name\": {\"string\": \"x\"}}}";
        File.WriteAllText(path, content);
        var (store, warnings) = OpenLogged(path);

        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal("x", store.GetString("name"));
        Assert.False(store.HasKey("bad"));
        var warning = Assert.Single(warnings);
        Assert.Contains("\"bad\"", warning);
        Assert.Contains(found, warning);
        Assert.Contains(path, warning);
        // The file stays where it is; its old text is kept in a copy named by the warning.
        var copy = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Contains(copy, warning);
        Assert.Equal(content, File.ReadAllText(copy));
        // Opening does not rewrite the file. The copy is there because a later save would write
        // only the entries that were understood.
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("{\"version\": 2, \"entries\": {\"coins\": {\"int\": 120}}}", "was written by a later version of the game (\"version\": 2; this one writes 1)")]
    [InlineData("{\"version\": \"2.0\", \"entries\": {\"coins\": {\"int\": 120}}}", "(\"version\": \"2.0\";")]
    [InlineData("{\"version\": 1, \"cloud\": {\"id\": 7}, \"entries\": {\"coins\": {\"int\": 120}}}", "has a field \"cloud\" this game does not know")]
    [InlineData("{\"version\": 1, \"entries\": {\"coins\": {\"int\": 120}, \"name\": {\"string\": \"Ren\u00e9e\"}}}", "holds bytes that are not UTF-8 text")]
    public void WhatTheNextSaveWouldNotKeepIsCopiedAsideFirstAndTheEntriesAreKept(string content, string found)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Latin-1: the same bytes as UTF-8 for plain text, one byte that is no UTF-8 for "é".
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        var (store, warnings) = OpenLogged(path);

        Assert.Equal(120, store.GetInt("coins"));
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.Contains(found, warning);
        var copy = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Contains(copy, warning);
        // A changed value makes the save rewrite the file, so the byte comparison below proves
        // that the copy kept the old content through it.
        store.SetInt("coins", 170);
        Assert.True(store.Save());
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        // Saved in this game's form, the file reads quietly from then on.
        Assert.Empty(OpenLogged(path).Warnings);
    }

    [Theory]
    [InlineData("{\"string\": \"5\"}", "int", "holds a string (\"5\"), not an int")]
    [InlineData("{\"int\": 3}", "float", "holds an int (3), not a float")]
    [InlineData("{\"float\": 0.5}", "string", "holds a float (0.5), not a string")]
    public void AnEntryReadAsAnotherKindGivesTheDefaultOnceOutLoudAndTheFileIsKept(string entry, string readAs, string found)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        string content = "{\"version\": 1, \"entries\": {\"levelIndex\": " + entry + "}}";
        File.WriteAllText(path, content);
        // The entry is well formed, and the mismatch shows only when a getter asks for another
        // kind. The sink is therefore attached after Open, to catch what the reads log.
        var store = PreferencesStore.Open(path);
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            // Two reads and a single warning below: the default comes back each time, but the
            // mismatch is reported and copied aside only once.
            for (int read = 0; read < 2; read++)
            {
                // The arms share no common type, so each result is boxed as its own kind: 7, 7f or
                // "7". Formatted invariantly, all three give "7".
                object value = readAs switch { "int" => store.GetInt("levelIndex", 7), "float" => store.GetFloat("levelIndex", 7f), _ => store.GetString("levelIndex", "7") };
                Assert.Equal("7", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        finally { EngineLog.RemoveSink(log); }
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains(path, warning);
        Assert.Contains("\"levelIndex\" " + found, warning);
        var copy = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Contains(copy, warning);
        Assert.Equal(content, File.ReadAllText(copy));
    }

    [Fact]
    public void MovingAsideNeverOverwritesAnEarlierCopy()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Each pass opens a damaged file, which moves it away and leaves the path free for the
        // next one.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "{ damaged " + i);
            PreferencesStore.Open(path);
        }
        // GetFiles promises no order, so the contents are sorted before they are compared.
        var kept = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{ damaged 0", "{ damaged 1", "{ damaged 2" }, kept);
    }

    [Fact]
    public void A_folder_in_the_way_of_the_name_aside_is_passed_over()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{ damaged");
        Directory.CreateDirectory(dir.File("aside"));
        // MoveAside returns the name it really used. With "aside" taken by a folder it goes on to
        // "aside-2", and callers need that result to name the right place.
        Assert.Equal(dir.File("aside-2"), SafeFile.MoveAside(path, dir.File("aside")));
        Assert.Equal("{ damaged", File.ReadAllText(dir.File("aside-2")));
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so every test has its own directory and log, and
/// Dispose runs after it whether it passed or failed.
/// </summary>
public class PreferencesSaveFaultTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly MemoryLogSink _log = new();

    public PreferencesSaveFaultTests() => EngineLog.AddSink(_log);

    public void Dispose()
    {
        // The hooks outlive this instance. Left set, they would make file access fail in tests
        // that run later.
        FileFaults.OnWrite = null;
        FileFaults.OnRead = null;
        EngineLog.RemoveSink(_log);
        _dir.Dispose();
    }

    List<string> Lines(LogLevel level) => _log.Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    [Fact]
    public void AFailingDiskKeepsValuesInMemoryWarnsOnceAndRecoversOnALaterSave()
    {
        var path = _dir.File("prefs.json");
        var store = PreferencesStore.Open(path);
        store.SetInt("coins", 1);
        Assert.True(store.Save());

        // The hook returns the exception to raise for a path, or null to let the access through.
        // This one fails every write.
        FileFaults.OnWrite = _ => new IOException("No space left on device");
        store.SetInt("coins", 2);
        Assert.False(store.Save());
        store.SetInt("coins", 3);
        Assert.False(store.Save());
        // Failed saves leave the store dirty, which is what lets the later save write 3 without
        // another SetInt.
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("coins"));
        // The failed writes must not have touched the file, so a fresh store still reads the last
        // value saved.
        Assert.Equal(1, PreferencesStore.Open(path).GetInt("coins"));
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains("No space left on device", warning);

        FileFaults.OnWrite = null;
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(3, PreferencesStore.Open(path).GetInt("coins"));
        Assert.Single(_log.Lines, l => l.Text.Contains("saved again"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsNeverSavedOver()
    {
        var path = _dir.File("prefs.json");
        File.WriteAllText(path, "{\"entries\": {\"coins\": {\"int\": 500}}}");
        // Only this path fails, and only for reading.
        FileFaults.OnRead = p => p == path ? new UnauthorizedAccessException("Access to the path is denied.") : null;
        var store = PreferencesStore.Open(path);
        // Cleared before Save, so the refusal below comes from the store remembering that it could
        // not read the file, not from the fault itself.
        FileFaults.OnRead = null;

        Assert.Contains(path, Assert.Single(Lines(LogLevel.Warning)));
        store.SetInt("coins", 1);
        Assert.False(store.Save());
        Assert.Equal(500, PreferencesStore.Open(path).GetInt("coins"));
        // The content may be perfectly good, so it is left in place and not set aside as damaged.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
    }
}
