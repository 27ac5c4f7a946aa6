/*
 * Boots the whole game on prepared save data and checks which level comes up and what the
 * preferences hold afterwards. A save is written with PreferencesStore into a temporary folder
 * before GameRun.Boot gets that folder, since the start-up reads it. The run then advances a
 * second or two so the level can load before scenes, log and preferences are inspected. The later
 * classes do the same with a damaged save and with fixed random seeds.
 */
using Kettlebay;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Shell;

public class LevelStartupTests
{
    /// <summary>
    /// Counts Initialize calls, to show that the engine initializes a system added after the boot
    /// exactly once.
    /// </summary>
    sealed class InitializeCounter : ISystem, IInitializeSystem
    {
        public int Count;
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        public void Initialize() => Count++;
    }

    /// <summary>
    /// Null when no level is loaded; throws when two are, so a test also fails if an old level was
    /// left behind.
    /// </summary>
    static string LoadedLevel(World world) =>
        world.Scenes.Select(s => s.Name).SingleOrDefault(n => n.StartsWith("Levels/"));

    [Fact]
    public void AFreshInstallLoadsTheFirstLevelAndItsStageEntitiesJoinTheEngine()
    {
        using var run = GameRun.Boot();
        var counter = new InitializeCounter();
        ZelEngine.Add(counter, 0);
        run.RunSeconds(2);
        Assert.Equal("Levels/Level1", LoadedLevel(run.World));
        Assert.Contains(run.World.Scenes, s => s.Name == "Start");
        Assert.Contains(ZelEngine.Entities, e => e.SceneObject.Name == "Level 1 Marker");
        Assert.Equal(1, counter.Count);
        Assert.True(run.LogContains("Game levelIndex=0   TotalLevels=10"));
    }

    // A forced level becomes the record's: the captions name it and a win goes on from it. Without the flag
    // the record is as it was (the display counter is saved as one past the index, as the game advances both),
    // but an index below 0 is put right: the next level change would otherwise ask for an index below 0 again
    // (-3 + 1), load nothing and leave the cover up for good.
    [Theory]
    [InlineData(null, 0, "Levels/Level1", 0, "Level 1")]
    [InlineData(3, 0, "Levels/Level3", 2, "Level 3")]
    [InlineData(3, 1, "Levels/Level3", 2, "Level 3")]
    [InlineData(null, 1, "Levels/Level2", 1, "Level 2")]
    [InlineData(null, -1, "Levels/Level1", 0, "Level 1")]
    [InlineData(null, -3, "Levels/Level1", 0, "Level 1")]
    [InlineData(12, 4, null, 10, "Level 12")]
    public void TheLevelFlagOverridesTheSavedIndex(int? levelFlag, int savedIndex, string expected, int recordIndex, string caption)
    {
        // Using declarations are disposed in reverse order, so the run ends before its data folder
        // is removed.
        using var data = new TempDir("game");
        var dataDir = data.Path;
        SaveLevelIndex(dataDir, savedIndex, display: savedIndex + 1);
        using var run = GameRun.Boot(s => s.Level = levelFlag, dataDir);
        run.RunSeconds(1);
        // A random pick has no fixed name, so the log line is checked instead. Flag 12 lies past
        // the ten levels: the saved index becomes 10 while the caption still says Level 12.
        if (expected != null) Assert.Equal(expected, LoadedLevel(run.World));
        else Assert.True(run.LogContains("Game загружаем случайный уровень"));
        // Comparing the two booleans demands the warning for a negative index and its absence for
        // any other.
        Assert.Equal(savedIndex < 0, run.LogContains("The saved levelIndex " + savedIndex + " is below 0; loading the first level."));
        Assert.Equal(recordIndex, run.World.Preferences.GetInt("levelIndex"));
        // A level number below 1 no play reaches: the record reads it as 1 and the start saves that.
        Assert.Equal(levelFlag ?? System.Math.Max(1, savedIndex + 1), run.World.Preferences.GetInt("displayLevelIndex"));
        Assert.Equal(caption, Zelkova.ZelEngine.Get<Menu>().GetController<LobbyController>().View.lblLevel.Text);
    }

    [Fact]
    public void ASavedIndexPastTheListLoadsARandomLevel()
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        // The ten levels have indexes 0 to 9, so 10 is the first one past the list.
        SaveLevelIndex(dataDir, 10);
        using var run = GameRun.Boot(dataDir: dataDir);
        run.RunSeconds(1);
        Assert.True(run.LogContains("Game загружаем случайный уровень"));
        Assert.NotNull(LoadedLevel(run.World));
    }

    [Fact]
    public void ClearSaveStartsAsAFreshInstall()
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        SaveLevelIndex(dataDir, 2, sessions: 5);
        using var run = GameRun.Boot(s => s.ClearSave = true, dataDir);
        run.RunSeconds(1);
        Assert.Equal("Levels/Level1", LoadedLevel(run.World));
        // Cleared before the notification manager counts the session: this run is the first one.
        Assert.Equal(1, run.World.Preferences.GetInt("sessionsCount"));
        Assert.Equal(0, run.World.Preferences.GetInt("levelIndex"));
    }

    /// <summary>
    /// The display number and session count are written only when given, so a test can start with
    /// those keys absent from the save.
    /// </summary>
    static void SaveLevelIndex(string dataDir, int index, int sessions = 0, int? display = null)
    {
        var store = PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"));
        store.SetInt("levelIndex", index);
        if (display is int number) store.SetInt("displayLevelIndex", number);
        if (sessions > 0) store.SetInt("sessionsCount", sessions);
        store.Save();
    }
}

public class DamagedSaveTests
{
    [Fact]
    public void ADamagedPreferencesFileIsMovedAsideAndTheGameStillStarts()
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        // The text breaks off inside the object, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), "{ \"entries\": { \"levelIndex\": ");
        using var run = GameRun.Boot(dataDir: dataDir);
        run.RunSeconds(1);
        Assert.Contains(run.World.Scenes, s => s.Name == "Levels/Level1");
        // The damaged file must be kept under a new name, and only once.
        Assert.Single(Directory.GetFiles(dataDir, "preferences.json.damaged-*"));
        Assert.True(run.LogContains("could not be read"));
    }
}

public class SeededStartTests
{
    /// <summary>
    /// Each call has its own data folder and its own run, so the seed is the only input that
    /// differs between calls.
    /// </summary>
    static string RandomLevelPicked(int seed)
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        var store = PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"));
        store.SetInt("levelIndex", 10);
        store.Save();
        using var run = GameRun.Boot(s => s.Seed = seed, dataDir);
        run.RunSeconds(1);
        return run.World.Scenes.Select(s => s.Name).Single(n => n.StartsWith("Levels/"));
    }

    [Fact]
    public void TheSameSeedPicksTheSameRandomLevel()
    {
        // ToArray completes the first six runs before the second six begin, so equal picks cannot
        // come from evaluating one query twice.
        var picks = Enumerable.Range(0, 6).Select(seed => RandomLevelPicked(seed)).ToArray();
        Assert.Equal(picks, Enumerable.Range(0, 6).Select(seed => RandomLevelPicked(seed)));
        Assert.True(picks.Distinct().Count() > 1, "different seeds should not all pick the same level");
    }
}
