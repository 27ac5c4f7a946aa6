/*
 * Boots the headless game from a prepared save for each listed level and plays it with recorded
 * input. One test follows the winning script through the debriefing into the next level; the other
 * plays only the script's first press and expects a loss. Both wait on screens with a frame limit
 * and then compare the flow state and the save read back from the run. Levels also supplies the
 * level numbers to other test classes.
 */
using Kettlebay;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>Every listed road level played through the real start scene: won with its script, lost by holding on.</summary>
public class LevelTableTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var preset = File.ReadAllText(Path.Combine(ContentLibrary.FindRoot(), "resources", "Kettlebay", "LevelsPreset.json"));
        // Splitting gives one piece more than there are matches: three entries make four pieces,
        // so the count is 3 and the levels are 1, 2 and 3.
        int count = preset.Split("\"sceneName\"").Length - 1;
        for (int level = 1; level <= count; level++) data.Add(level);
        return data;
    }

    /// <summary>The game booted on a save at <paramref name="level"/>, no frame run yet: scripts count from its first frame.</summary>
    static GameRun BootAt(int level)
    {
        var dataDir = GameRun.NewDataDir();
        var store = Lanternfall.Engine.PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"));
        // levelIndex counts from zero and displayLevelIndex from one, so level 3 is stored as 2
        // and 3. The store must be saved before the boot, which is handed only the directory.
        store.SetInt("levelIndex", level - 1);
        store.SetInt("displayLevelIndex", level);
        store.Save();
        return GameRun.Boot(dataDir: dataDir);
    }

    static T Screen<T>() where T : class => Zelkova.ZelEngine.Get<Menu>().GetController<T>();

    /// <summary>
    /// The condition is tested before each frame and once more at the end, so it must have no side
    /// effects and must stay true once reached. If it already holds, no frame runs.
    /// </summary>
    static void RunUntil(GameRun run, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) run.RunFrames(1);
        Assert.True(done(), "not reached within " + maxFrames + " frames");
    }

    static string State(GameRun run) => GameplayReport.FlowState(run.Find<StartController>(), run.Find<WinController>(), run.Find<FailController>());

    /// <summary>
    /// Load is given no world, so this run's world is made current first.
    /// </summary>
    static SaveBox Save(GameRun run) { run.World.MakeCurrent(); return SaveBoxLoader.Load(); }

    static InputScript WinScript(int level) =>
        InputScript.Load(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json"));

    /// <summary>
    /// A plain text search: one mention of an obstacle template path anywhere in the scene file
    /// counts.
    /// </summary>
    static bool HasFatalObstacle(int level) =>
        File.ReadAllText(Path.Combine(ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.json")).Contains("Gameplay/Obstacles/");

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheWinScriptReachesTheDebriefingAndNoThanksPaysFiftyAndLoadsTheNextLevel(int level)
    {
        using var run = BootAt(level);
        var script = WinScript(level);
        double end = script.Events.Max(e => e.Time ?? 0);
        // Plays one second beyond the last event; a script ending at 12.5 s runs for 810 frames.
        // Events without a time count as zero.
        run.RunFrames((int)((end + 1) * 60), script);
        var debriefing = Screen<DebriefingController>();
        RunUntil(run, () => debriefing.IsShowing, 60 * 40);
        Assert.Equal("won", State(run));
        Assert.False(Screen<GameOverController>().IsShowing);

        // The button appears later than the screen it belongs to, so the tap has to wait until it
        // is active.
        RunUntil(run, () => debriefing.View.btnNoThanks.SceneObject.ActiveSelf, 60 * 10);
        var levels = run.Find<LevelManager>();
        int loads = 0;
        // Subscribed before the tap, so that a load finishing soon after it is still counted.
        levels.EventFinishLoading += () => loads++;
        run.Tap(debriefing.View.btnNoThanks.Widget);
        RunUntil(run, () => loads == 1, 60 * 8);
        var save = Save(run);
        // The save began without coins and with levelIndex at level - 1. Winning level 3 therefore
        // leaves 50 coins, index 3 and display number 4.
        Assert.Equal((50, level, level + 1), (save.coins, save.levelIndex, save.displayLevelIndex));
        // The last level has no numbered successor, so there the test only requires that the game
        // does not go back to level 1.
        if (level < levels.TotalLevels) Assert.Equal($"Levels/Level{level + 1}", levels.LastScene);
        else Assert.NotEqual("Levels/Level1", levels.LastScene);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void HoldingTheFingerFromTheFirstTapFailsEveryLevelWithAFatalObstacle(int level)
    {
        // A level without such an obstacle returns here and passes unchecked, since holding on
        // need not lose it.
        if (!HasFatalObstacle(level)) return;
        using var run = BootAt(level);
        var first = WinScript(level).Events.First(e => e.Pointer == "down");
        // Only the press is replayed, with no release after it, so the finger stays down. The two
        // extra frames make sure the press is delivered: at 1.5 s the run lasts 92 frames.
        run.RunFrames((int)((first.Time ?? 0) * 60) + 2, new InputScript(new[] { first }));
        var gameOver = Screen<GameOverController>();
        // Waiting for either screen ends the run at once on an unexpected win, and the next
        // assertion then reports it instead of a timeout.
        RunUntil(run, () => gameOver.IsShowing || Screen<DebriefingController>().IsShowing, 60 * 45);
        Assert.True(gameOver.IsShowing);
        Assert.Equal("failed", State(run));
        var save = Save(run);
        Assert.Equal((0, level - 1), (save.coins, save.levelIndex));
    }
}
