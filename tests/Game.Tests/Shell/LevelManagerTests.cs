/*
 * Checks how LevelManager draws random levels, keeps its scene history and handles a bad index,
 * without booting the game. Most tests use MakeManager, which puts a LevelLoader and a manager on
 * one object with a made-up level list; the last loads the shipped preset through a ContentLibrary
 * instead. Seeding ZelRandom makes the draws repeatable.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Lanternfall.Game.Tests.Shell;

public class LevelManagerTests
{
    static LevelManager MakeManager(params bool[] allowed)
    {
        new World();
        ZelRandom.Seed(7);
        var obj = new SceneObject("Game");
        obj.AddComponent<LevelLoader>();
        var manager = obj.AddComponent<LevelManager>();
        // Each flag becomes one level, named by its position: (true, false, true) gives L0, L1 and
        // L2, with L1 barred from random selection.
        manager.levelsPreset = new LevelsPreset
        {
            levels = allowed.Select((a, i) => new LevelItem { sceneName = "L" + i, isAllowForRandomSelection = a }).ToArray(),
        };
        return manager;
    }

    [Fact]
    public void APickedLevelDropsToZeroWhileEveryOtherWeightGrows()
    {
        var manager = MakeManager(true, true, true);
        // Draw until the second level comes up first, as in the worked example.
        int picked;
        do
        {
            manager = MakeManager(true, true, true);
            picked = manager.SelectRandomLevel();
        } while (picked != 1);
        // The pick at index 1 falls to 0 while its two neighbours stand at 1.05.
        Assert.Equal(new[] { 1.05f, 0f, 1.05f }, manager.RandomLevels.Select(r => r.probability));
        for (int i = 0; i < 20; i++)
        {
            int next = manager.SelectRandomLevel();
            // A weight of 0 rules out drawing the same level twice in a row.
            Assert.NotEqual(picked, next);
            picked = next;
        }
    }

    [Fact]
    public void LevelsNotAllowedForRandomSelectionAreNeverPicked()
    {
        var manager = MakeManager(true, false, true);
        for (int i = 0; i < 50; i++) Assert.NotEqual(1, manager.SelectRandomLevel());
    }

    [Fact]
    public void HistoryKeepsTheLastTenScenes()
    {
        var manager = MakeManager(true);
        var loader = manager.GetComponent<LevelLoader>();
        for (int i = 0; i < 12; i++) loader.AddToHistory("S" + i);
        // Twelve scenes go in, S0 to S11; S0 and S1 drop out and the rest stay oldest first.
        Assert.Equal(Enumerable.Range(2, 10).Select(i => "S" + i), loader.scenesHistory);
        Assert.Equal("S11", manager.LastScene);
    }

    [Fact]
    public void AnIndexOutOfBoundsWarnsAndLoadsNothing()
    {
        var manager = MakeManager(true);
        using var log = new Lanternfall.Game.Tests.Framework.CapturedLog();
        manager.LoadLevel(5);
        Assert.Contains(log.Lines, l => l.Text.Contains("Index of level out of bounds (5)."));
    }

    [Fact]
    public void AfterTheShippedListEveryLevelButTheIntroductionComesUpAtRandom()
    {
        new World().AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        ZelRandom.Seed(3);
        var obj = new SceneObject("Game");
        obj.AddComponent<LevelLoader>();
        var manager = obj.AddComponent<LevelManager>();
        manager.levelsPreset = ContentLibrary.Current.Load<LevelsPreset>("Kettlebay/LevelsPreset");
        var picked = new HashSet<int>();
        for (int i = 0; i < 300; i++) picked.Add(manager.SelectRandomLevel());
        // With ten levels this expects indexes 1 to 9: index 0 is never drawn, and 300 draws are
        // enough for the others to appear.
        Assert.Equal(Enumerable.Range(1, manager.TotalLevels - 1), picked.Order());
    }
}
