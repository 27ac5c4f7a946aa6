/*
 * Drives LevelManager and LevelLoader through the real start scene and checks the order, queueing
 * and fault handling of level changes. A request unloads the current level, loads the next and
 * then runs the loaded callback; requests made meanwhile wait their turn, and a repeat of one
 * still in progress is dropped. Most tests add a Journal to the engine, whose Initialize and
 * Cleanup lines show how often and when levels came and went. It is added before the first frames
 * run, so the start level counts as one Initialize.
 */
using Kettlebay;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>The level cycle as the screens use it, through the real start scene and levels.</summary>
public class LevelFlowTests
{
    sealed class Journal : ISystem, IInitializeSystem, ICleanupSystem
    {
        public readonly List<string> Lines = new();
        public Action OnInitialize;
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        /// <summary>
        /// The line is written before the hook runs, so an Initialize that throws still leaves its
        /// mark.
        /// </summary>
        public void Initialize() { Lines.Add("Initialize"); OnInitialize?.Invoke(); }
        public void Cleanup() => Lines.Add("Cleanup");
    }

    static int LevelScenes(World world) => world.Scenes.Count(s => s.Name.StartsWith("Levels/"));
    /// <summary>
    /// Gives null when no level is in, and throws when two are, so it also guards against
    /// overlapping levels.
    /// </summary>
    static string LoadedLevel(World world) => world.Scenes.Select(s => s.Name).SingleOrDefault(n => n.StartsWith("Levels/"));

    [Fact]
    public void Unload_and_load_runs_its_steps_in_order_and_waits_a_quarter_second_after_the_scene_is_in()
    {
        using var run = GameRun.Boot();
        var journal = new Journal();
        ZelEngine.Add(journal, 0);
        run.RunSeconds(2);
        var manager = run.Find<LevelManager>();
        var loader = run.Find<LevelLoader>();
        var lines = journal.Lines;
        // Drops the lines of the start level, leaving just the steps of the restart to compare.
        lines.Clear();
        loader.EventBeginUnloading += (n, _) => lines.Add("begin unloading " + n);
        loader.EventFinishUnloading += (n, _) => lines.Add("finish unloading " + n);
        loader.EventBeginLoading += (n, _) => lines.Add("begin loading " + n);
        manager.EventFinishLoading += () => lines.Add("finish event");
        // Minus one means "not seen yet"; the loop below uses it to record the first sighting and
        // to know when to stop.
        double sceneIn = -1, loadedAt = -1;
        manager.UnloadCurrentAndLoad(manager.LastScene)
            .OnUnloaded(() => lines.Add("unloaded callback"))
            .OnLoaded(() => { lines.Add("loaded callback"); loadedAt = run.World.Clock.TimeDouble; });
        for (int i = 0; i < 120 && loadedAt < 0; i++)
        {
            run.RunFrames(1);
            // The old level also gives a count of 1 before it is unloaded, so the scene counts as
            // in only after its loading was announced.
            if (sceneIn < 0 && LevelScenes(run.World) == 1 && lines.Contains("begin loading Levels/Level1")) sceneIn = run.World.Clock.TimeDouble;
        }
        Assert.Equal(new[]
        {
            "Cleanup", "unloaded callback", "begin unloading Levels/Level1", "finish unloading Levels/Level1",
            "begin loading Levels/Level1", "Initialize", "finish event", "loaded callback",
        }, lines);
        // The wait is a quarter second plus at most two frames of 1/60 s, as times are seen frame
        // by frame. The 1e-6 allows for rounding.
        Assert.InRange(loadedAt - sceneIn, 0.25 - 1e-6, 0.25 + 2 / 60.0);
    }

    [Fact]
    public void Level_requests_never_overlap_and_a_repeated_one_is_dropped()
    {
        using var run = GameRun.Boot();
        var journal = new Journal();
        ZelEngine.Add(journal, 0);
        run.RunSeconds(2);
        var manager = run.Find<LevelManager>();
        manager.UnloadCurrentAndLoad(1);
        // One frame puts the load of Level2 under way, so the restarts meet a busy manager.
        run.RunFrames(1);
        // A restart during that load, twice in one frame.
        manager.UnloadCurrentAndLoad(manager.LastScene);
        manager.UnloadCurrentAndLoad(manager.LastScene);
        int most = 0;
        for (int i = 0; i < 240; i++)
        {
            run.RunFrames(1);
            // Sampled after each frame, because an overlap might last a moment and be gone by the
            // end.
            most = System.Math.Max(most, LevelScenes(run.World));
        }
        Assert.Equal(1, most);
        // LastScene still named Level1 when the restarts were asked for, so the queue ends there
        // and not on Level2.
        Assert.Equal("Levels/Level1", LoadedLevel(run.World));
        // Three in all: the start level, Level2 and one restart. The second restart never ran.
        Assert.Equal(3, journal.Lines.Count(l => l == "Initialize"));
        Assert.True(run.LogContains("is already in progress; this one is dropped."));
        Assert.False(manager.IsBusy, "the queue is empty again");
    }

    [Fact]
    public void Each_queued_request_runs_the_loaded_callback_its_caller_set_before_or_after_it()
    {
        using var run = GameRun.Boot();
        run.RunSeconds(2);
        var manager = run.Find<LevelManager>();
        var lines = new List<string>();
        manager.UnloadCurrentAndLoad(1).OnLoaded(() => lines.Add("first " + LoadedLevel(run.World)));
        // The first request is now running, so the callback set next must go with the second
        // request and not replace the first one's.
        run.RunFrames(1);
        // The way the screens change levels: the callback first, then the request.
        manager.OnLoaded(() => lines.Add("second " + LoadedLevel(run.World)));
        manager.UnloadCurrentAndLoad(0);
        run.RunSeconds(4);
        Assert.Equal(new[] { "first Levels/Level2", "second Levels/Level1" }, lines);
    }

    [Theory]
    [InlineData("loaded callback")]
    [InlineData("finish event")]
    public void A_restart_asked_for_once_the_same_restart_has_loaded_is_not_dropped(string from)
    {
        using var run = GameRun.Boot();
        var journal = new Journal();
        ZelEngine.Add(journal, 0);
        run.RunSeconds(2);
        var manager = run.Find<LevelManager>();
        // Then the first restart is still the running request, but its work is done.
        LevelManagerDelegate restartAgain = () => manager.UnloadCurrentAndLoad(manager.LastScene);
        if (from == "finish event")
        {
            LevelManagerDelegate once = null;
            // The handler takes itself off before it asks again; left on, it would start another
            // restart after each load without end.
            once = () => { manager.EventFinishLoading -= once; restartAgain(); };
            manager.EventFinishLoading += once;
            manager.UnloadCurrentAndLoad(manager.LastScene);
        }
        else manager.UnloadCurrentAndLoad(manager.LastScene).OnLoaded(restartAgain);
        run.RunSeconds(4);
        // Start level, first restart and second restart: a dropped second one would leave two.
        Assert.Equal(3, journal.Lines.Count(l => l == "Initialize"));
        Assert.False(run.LogContains("this one is dropped"));
        Assert.False(manager.IsBusy);
    }

    [Theory]
    [InlineData("Initialize")]
    [InlineData("node added")]
    [InlineData("loader event")]
    public void A_level_whose_hooks_throw_still_finishes_loading_and_the_cover_lifts(string hook)
    {
        using var run = GameRun.Boot();
        // Announces the exception type in advance, since this test provokes it on purpose and the
        // engine logs it instead of letting it out.
        LoggedExceptions.Expect("InvalidOperationException");
        var journal = new Journal();
        ZelEngine.Add(journal, 0);
        if (hook == "Initialize") journal.OnInitialize = () => throw new InvalidOperationException("broken level system");
        else if (hook == "node added") ZelEngine.GetNodes<ZelNode<ZelEntity>>().EventNodeAdded += _ => throw new InvalidOperationException("broken entity hook");
        else run.Find<LevelLoader>().EventFinishLoading += (_, _) => throw new InvalidOperationException("broken listener");
        run.RunSeconds(3);
        Assert.True(run.Find<LevelManager>().IsLevelLoaded);
        Assert.False(run.Find<TransitionView>().Active);
        Assert.True(run.LogContains("InvalidOperationException in "));
        // Every active entity of the level joined the engine, not only those before the first throw.
        var level = run.World.Scenes.Single(s => s.Name.StartsWith("Levels/"));
        var levelEntities = level.Roots.SelectMany(r => r.GetComponentsInChildren<ZelEntity>(false)).ToList();
        // Assert.All passes on an empty list, so this keeps the next check from proving nothing.
        Assert.NotEmpty(levelEntities);
        Assert.All(levelEntities, e => Assert.Contains(e, ZelEngine.Entities));
    }

    [Fact]
    public void A_throwing_node_removed_hook_still_takes_every_entity_of_the_old_level_out_of_the_engine()
    {
        using var run = GameRun.Boot();
        LoggedExceptions.Expect("InvalidOperationException");
        run.RunSeconds(2);
        var nodes = ZelEngine.GetNodes<ZelNode<ZelEntity>>();
        nodes.EventNodeRemoved += _ => throw new InvalidOperationException("broken entity hook");
        // ToList takes a snapshot; the engine's own collection changes as the level is swapped.
        var oldLevel = ZelEngine.Entities.ToList();
        Assert.Equal(1, nodes.Count);
        var manager = run.Find<LevelManager>();
        manager.UnloadCurrentAndLoad(manager.LastScene);
        run.RunSeconds(3);
        Assert.True(manager.IsLevelLoaded);
        // The hook throws during removal, yet no entity of the old level may stay behind in the
        // engine.
        Assert.DoesNotContain(ZelEngine.Entities, oldLevel.Contains);
        // Only the new level's node is left, and it belongs to an entity in the engine.
        Assert.Equal(1, nodes.Count);
        Assert.Contains(nodes[0].Entity, ZelEngine.Entities);
        Assert.True(run.LogContains("broken entity hook"));
    }

    [Fact]
    public void A_level_that_fails_to_load_does_not_hold_up_the_next_request()
    {
        using var run = GameRun.Boot();
        run.RunSeconds(2);
        var manager = run.Find<LevelManager>();
        manager.UnloadCurrentAndLoad("Levels/NoSuchLevel");
        // Asked for in the same frame as the failing request, so it waits in the queue and runs
        // only if the failure releases it. Index 1 is Levels/Level2.
        manager.LoadLevel(1);
        run.RunSeconds(2);
        Assert.Equal("Levels/Level2", LoadedLevel(run.World));
        Assert.False(manager.IsBusy);
    }
}
