/*
 * Creates behaviours at different points of a running frame and checks, from the log each Probe
 * keeps of its callbacks, that waking, enabling and starting come first. Spawner and
 * SpawningModule provide the points of creation, and a background scene load provides another.
 * AssertStartedFirst is the common check on the log. The last test turns to the opposite case,
 * where an object is switched off while it wakes and its remaining components must stay asleep.
 */
using System.Collections;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Tests.Content;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>Wherever a behaviour goes live, its OnStart comes once and before any other per-frame callback.</summary>
public class GoingLiveTests
{
    const double Frame = 1.0 / 60.0;

    /// <summary>
    /// When selects the callback that spawns. The values "routine" and "module animate" match
    /// neither callback, so in those cases the spawn is triggered from outside.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public string When;
        public Probe Spawned;

        protected internal override void OnFrame() { if (When == "frame") Spawn(); }
        protected internal override void OnPhysicsStep() { if (When == "physics step") Spawn(); }

        public IEnumerator SpawnAfterAFrame()
        {
            // Puts the spawn in a later pass over the routines, in the middle of a frame, and not
            // at the routine's first step.
            yield return null;
            Spawn();
        }

        /// <summary>
        /// The callbacks come again in later frames, so ??= keeps the first Probe; otherwise the
        /// log examined would belong to the latest spawn.
        /// </summary>
        public void Spawn() => Spawned ??= new SceneObject("spawned").AddComponent<Probe>();
    }

    sealed class SpawningModule : EngineModule
    {
        public Spawner Spawner;
        public override void Animate(float dt) => Spawner?.Spawn();
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("physics step")]
    [InlineData("routine")]
    [InlineData("module animate")]
    public void A_behaviour_going_live_mid_frame_starts_before_any_other_callback(string when)
    {
        var world = new World();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.When = when;
        if (when == "routine") spawner.StartRoutine(spawner.SpawnAfterAFrame());
        if (when == "module animate") world.AddModule(new SpawningModule { Spawner = spawner });
        // Frames long enough for two physics steps each.
        for (int i = 0; i < 6; i++) world.RunFrame(0.045);
        AssertStartedFirst(spawner.Spawned.Log);
    }

    [Fact]
    public void Objects_of_a_level_loaded_in_the_background_start_before_their_first_late_frame()
    {
        using var dir = new TempDir();
        var root = dir.File("content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Level.json"), "{ \"objects\": [ { \"name\": \"p\", \"components\": [ { \"type\": \"Probe\" } ] } ] }");
        // Opening the library also registers this assembly's types, which is how the name "Probe"
        // in the file above finds its class.
        var (world, library) = ContentFixtures.Open(root);
        var op = library.LoadSceneAsync("Level");
        for (int i = 0; i < 10; i++) world.RunFrame(Frame);
        // An operation that failed is done as well, so IsDone alone would not show that the scene
        // loaded.
        Assert.True(op.IsDone && op.Error == null, op.Error?.Message);
        AssertStartedFirst(op.Scene.FindByPath("p").GetComponent<Probe>().Log);
    }

    static void AssertStartedFirst(List<string> log)
    {
        Assert.Equal(new[] { "p.wake", "p.enabled", "p.start" }, log.Take(3));
        Assert.Single(log, l => l == "p.start");
        // Proves that per-frame callbacks did arrive; without one in the log, the order checked
        // above would say little.
        Assert.Contains("p.late", log);
    }

    sealed class SwitchesItsObjectOff : Probe
    {
        /// <summary>
        /// The base call comes first so that the wake is logged before the object goes inactive.
        /// </summary>
        protected internal override void OnWake() { base.OnWake(); SceneObject.SetActive(false); }
    }

    [Fact]
    public void A_component_that_switches_its_object_off_while_waking_keeps_the_later_ones_asleep()
    {
        var world = new World();
        // Built dormant so that both components and the child are in place before MakeLive starts
        // to wake them in one pass.
        var obj = world.CreateDormant("obj");
        var switcher = obj.AddComponent<SwitchesItsObjectOff>();
        var later = obj.AddComponent<Probe>();
        var child = world.CreateDormant("child");
        child.Transform.SetParent(obj.Transform);
        var below = child.AddComponent<Probe>();
        world.MakeLive(obj);
        world.RunFrame(Frame);
        Assert.Equal(new[] { "p.wake" }, switcher.Log); // woken, but never enabled on an object it switched off
        Assert.Empty(later.Log);
        Assert.Empty(below.Log);
        // None of the three may be left registered for frame callbacks, including the one that did
        // wake.
        Assert.Equal(0, world.LiveBehaviourCount("Frame"));
    }
}
