/*
 * Tests object pools from filling and growth to return, reuse and destruction, and the two loaders
 * that add pools in batches, one a component and the other a system. Pools are reached by name
 * through the static ZelPool, so every test first starts a new world with its driver and then adds
 * the pools it needs. Templates are built in code by the Item and Preset helpers. Loading advances
 * only when the test runs a frame, which lets the tests state exactly in which frame a batch or
 * event falls.
 */
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Pools;

public class PoolTests
{
    readonly World _world;
    readonly FrameworkDriver _driver;

    public PoolTests() => (_world, _driver) = FrameworkDriver.Start();

    /// <summary>A template prototype made in code: dormant, in no scene.</summary>
    SceneObject Template(string name, bool poolable = true)
    {
        var t = _world.CreateDormant(name);
        if (poolable) t.AddComponent<ZelPoolable>();
        return t;
    }

    /// <summary>
    /// A max of 0 means no limit: isLimitCapacity is derived from max &gt; 0, so a growing item
    /// without a max can grow freely. Setting poolable to false gives a template without
    /// ZelPoolable, for the fault test.
    /// </summary>
    ZelPoolPreset.Item Item(string name, int initial, bool grow = false, int max = 0, bool poolable = true) => new()
    {
        template = Template(name, poolable), initialSize = initial, isGrow = grow, isLimitCapacity = max > 0, maxCapacity = max,
    };

    [Fact]
    public void Fixed_pool_hands_out_its_objects_then_none_and_reuses_a_returned_one()
    {
        ZelPool.Add(Item("Coin", 3));
        // ToList makes the three Get calls happen once. Left lazy, the sequence would take from
        // the pool again each time an assertion walked it.
        var taken = Enumerable.Range(0, 3).Select(_ => ZelPool.Get("Coin")).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        Assert.All(taken, o => Assert.Equal("Coin", o.Name));
        Assert.Null(ZelPool.Get("Coin"));

        taken[1].GetComponent<ZelPoolable>().ReturnToPool();
        Assert.False(taken[1].ActiveSelf);
        Assert.Same(taken[1], ZelPool.Get("Coin"));
        // GrowCount counts objects created, not objects handed out, so reusing a returned one
        // leaves it at 3.
        Assert.Equal(3, ZelPool.GetContainer("Coin").GrowCount);
    }

    [Fact]
    public void Growth_is_bounded_by_capacity_counting_the_initial_fill()
    {
        ZelPool.Add(Item("Gem", 3, grow: true, max: 5));
        var made = new List<SceneObject>();
        // Three objects come from the initial fill and two from growth, which reaches the limit of
        // 5. The sixth request finds nothing waiting and no room to grow, so it gives null.
        for (int i = 0; i < 6; i++) made.Add(ZelPool.Get("Gem"));
        Assert.Equal(5, made.Count(o => o != null));
        Assert.Null(made[5]);
        Assert.Equal(5, ZelPool.GetContainer("Gem").GrowCount);

        ZelPool.Add(Item("Free", 0, grow: true));
        for (int i = 0; i < 10; i++) Assert.NotNull(ZelPool.Get("Free"));
    }

    [Fact]
    public void Extraction_callbacks_see_the_old_placement_and_run_once()
    {
        ZelPool.Add(Item("Coin", 1));
        var journal = new List<string>();
        var obj = ZelPool.Get("Coin", new Vector3(1, 2, 3));
        var p = obj.GetComponent<ZelPoolable>();
        // Handlers are attached after the first extraction, so that one leaves no entry. On the
        // second, to X = 7, both still read X = 1, because they run before the new position is
        // applied. The third reads 7 for the same reason. OnExtracted and OnReturned callbacks are
        // used up by one call, while the event handler stays.
        p.EventExtractedFromPool += () => journal.Add("event@" + p.Transform.Position.X);
        p.OnExtracted(() => journal.Add("once@" + p.Transform.Position.X));
        p.OnReturned(() => journal.Add("returned"));
        p.ReturnToPool();
        ZelPool.Get("Coin", new Vector3(7, 0, 0));
        p.ReturnToPool();
        ZelPool.Get("Coin");
        Assert.Equal(new[] { "returned", "once@1", "event@1", "event@7" }, journal);
    }

    /// <summary>
    /// The member names equal the pool names, since a lookup by enum value goes by the name of the
    /// member.
    /// </summary>
    public enum PoolName { Coin, Gem }

    [Fact]
    public void Lookup_by_enum_and_component_and_names()
    {
        ZelPool.Add(Item("Coin", 1));
        ZelPool.Add(Item("Gem", 1));
        Assert.Equal(new[] { "Coin", "Gem" }, ZelPool.GetPoolNames());
        Assert.Equal(new[] { "Coin", "Gem" }, ZelPool.GetPoolNames<ZelPoolable>());
        // The type argument filters pools by a component on their template, and no template here
        // carries an agent.
        Assert.Empty(ZelPool.GetPoolNames<ZelFsmAgent>());
        Assert.Equal("Gem", ZelPool.Get(PoolName.Gem).Name);
        Assert.NotNull(ZelPool.Get<ZelPoolable, PoolName>(PoolName.Coin));
    }

    [Fact]
    public void Faults_are_reported_as_editor_warnings()
    {
        using var log = new CapturedLog();
        // This one call gives the first two warnings in the list below: one for the template
        // without the component, one for the object that could not be added.
        ZelPool.Add(Item("Bare", 1, poolable: false));
        Assert.Null(ZelPool.Get("Nope"));
        new SceneObject("loose").AddComponent<ZelPoolable>().ReturnToPool();
        // The pool exists but stayed empty, so the request gives null and adds no warning of its
        // own. The list of four texts would show a fifth.
        Assert.Null(ZelPool.Get("Bare"));
        A.stripHtmlTags = true;
        var texts = log.Lines.Select(l => MemoryStrip(l.Text)).ToList();
        Assert.Equal(new[]
        {
            "[Editor] ZelPoolContainer Bare ► The component `ZelPoolable` is missing on the template of `Bare`.",
            "[Editor] ZelPoolContainer Bare ► Can't add object into pool because it is null!",
            "[Editor] ZelPool ► Can't find the `Nope` in the pool!",
            "[Editor] Object `loose` is not polled and trying to returning to the pool.",
        }, texts);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        // The copies made of the bare template did not stay behind: only the pool's own holder is left.
        World.Current.RunFrame(1f / 60f);
        Assert.Single(World.Current.ActiveScene.Roots, r => r.Name == "Bare" && !r.IsDestroyed);
    }

    static string MemoryStrip(string s) => Lanternfall.Engine.Hosting.MemoryLogSink.StripMarkup(s);

    [Fact]
    public void DebugInfo_lists_pools_that_created_objects()
    {
        using var log = new CapturedLog();
        ZelPool.Add(Item("Coin", 2));
        ZelPool.Add(Item("Empty", 0));
        ZelPool.DebugInfo();
        // Single also proves that the pool with no created objects is left out, as a line for it
        // would be a second entry.
        Assert.Equal("ZelPool ► Pool `Coin` grew by 2", MemoryStrip(log.Single()));
    }

    /// <summary>
    /// Makes count pools of one object each, named by prefix and index, so "c" with 5 gives c0 to
    /// c4. A count of 0 gives an empty item array, not null. It needs the test instance because
    /// templates are created in that instance's world.
    /// </summary>
    static ZelPoolPreset Preset(PoolTests t, string prefix, int count) =>
        new() { items = Enumerable.Range(0, count).Select(i => t.Item(prefix + i, 1)).ToArray() };

    [Fact]
    public void Component_loader_adds_batches_per_frame_and_reports_progress()
    {
        var loader = new SceneObject("Loader").AddComponent<ZelPoolLoader>();
        // 7 + 0 + 5 makes 12 pools, and batches of five run across preset borders: 5/12 = 0.417,
        // 10/12 = 0.833, then the last two reach 1. The empty preset in the middle must not cost a
        // frame or end the load early.
        loader.pools = new[] { Preset(this, "a", 7), Preset(this, "b", 0), Preset(this, "c", 5) };
        var journal = new List<string>();
        loader.EventStart += l => journal.Add("start@" + _driver.Frames);
        loader.EventProcess += (l, p) => journal.Add($"{p:0.###}@{_driver.Frames}");
        loader.EventComplete += l => journal.Add("complete@" + _driver.Frames);
        loader.OnComplete(() => journal.Add("once"));
        // The second call comes while the load is already under way and must not begin another, so
        // the journal holds a single start.
        loader.StartLoading().StartLoading();
        for (int i = 0; i < 6; i++) _world.RunFrame(0.02);
        // The routine waits one frame, then starts and adds a batch in each of three frames.
        Assert.Equal(new[] { "start@2", "0.417@2", "0.833@3", "1@4", "complete@4", "once" }, journal);
        Assert.Equal(12, ZelPool.GetPoolNames().Length);
        Assert.Equal("c4", ZelPool.GetPoolNames()[^1]);
        // Each pool has its own holder under the "Pools" object, so the child count equals the
        // number of pools.
        Assert.Equal(12, SceneObject.Find("Pools").Transform.ChildCount);
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void Loader_on_start_and_without_presets()
    {
        var loader = new SceneObject("Loader").AddComponent<ZelPoolLoader>();
        // Set before the first frame runs, so that frame is enough to trigger the load. With no
        // presets given it ends in the assertion and IsLoading stays false.
        loader.loadOnStart = true;
        _world.RunFrame(0.02);
        Assert.EndsWith("Nothing for pooling!", A.LastAssertText);
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void System_loader_adds_batches_per_execute_step()
    {
        var system = ZelEngine.Add(new ZelPoolLoaderSystem(), 0) as ZelPoolLoaderSystem;
        var progress = new List<float>();
        bool started = false, completed = false;
        system.EventProcess += (s, p) => progress.Add(p);
        system.AddPreset(Preset(this, "x", 12)).OnStart(() => started = true).OnComplete(() => completed = true);
        system.StartLoading();
        // Unlike the component loader, which waits a frame, the system raises its start callback
        // inside StartLoading, before any frame has run.
        Assert.True(started);
        using (var log = new CapturedLog())
        {
            system.StartLoading();
            Assert.Contains("Already started!", log.Single());
        }
        for (int i = 0; i < 5; i++) _world.RunFrame(0.02);
        // Progress is the share of pools added so far, in default batches of five: 5, 10, then all
        // 12. The two spare frames add no further entries.
        Assert.Equal(new[] { 5 / 12f, 10 / 12f, 1f }, progress);
        Assert.True(completed);

        new ZelPoolLoaderSystem().StartLoading();
        Assert.EndsWith("Nothig for loading!", A.LastAssertText);
    }

    [Fact]
    public void Returning_an_object_twice_is_ignored_with_a_warning()
    {
        using var log = new CapturedLog();
        ZelPool.Add(Item("Coin", 2));
        var coin = ZelPool.Get("Coin").GetComponent<ZelPoolable>();
        coin.ReturnToPool();
        // If the second return put the object in the pool again, the two requests below could both
        // receive it, or a third could succeed. Two different objects followed by null show that
        // it is held once.
        coin.ReturnToPool();
        var first = ZelPool.Get("Coin");
        var second = ZelPool.Get("Coin");
        Assert.NotSame(first, second);
        Assert.Null(ZelPool.Get("Coin"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("already in the pool"));
    }

    [Fact]
    public void An_object_its_extraction_callback_put_back_stays_in_the_pool()
    {
        ZelPool.Add(Item("Coin", 1));
        var coin = ZelPool.Get("Coin").GetComponent<ZelPoolable>();
        coin.ReturnToPool();
        coin.OnExtracted(() => coin.ReturnToPool());
        // The callback returns the object in the middle of its own extraction. Get then gives
        // null, since handing it out would leave the caller with an object that the pool also
        // holds. The callback is spent by now, so the next Get succeeds.
        Assert.Null(ZelPool.Get("Coin"));
        Assert.True(coin.IsInPool);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Same(coin.SceneObject, ZelPool.Get("Coin"));
    }

    [Fact]
    public void A_destroyed_waiting_object_is_never_handed_out()
    {
        ZelPool.Add(Item("Coin", 2));
        var kept = ZelPool.Get("Coin");
        // Both objects are now out. Only this one goes back and is destroyed, so the fixed pool
        // has nothing usable until the kept one returns.
        var waiting = ZelPool.GetContainer("Coin").Get();
        waiting.ReturnToPool();
        SceneObject.Destroy(waiting.SceneObject);
        _world.RunFrame(0.02);
        Assert.Null(ZelPool.Get("Coin"));
        kept.GetComponent<ZelPoolable>().ReturnToPool();
        Assert.Same(kept, ZelPool.Get("Coin"));

        // The holder unloaded with its level takes the waiting objects along; a growing pool makes a live one.
        ZelPool.Add(Item("Gem", 2, grow: true));
        // An object handed out without a placement still has the pool's holder as its parent,
        // which makes the holder reachable from here.
        var holder = ZelPool.Get("Gem").Transform.Parent.SceneObject;
        SceneObject.Destroy(holder);
        _world.RunFrame(0.02);
        var fresh = ZelPool.Get("Gem");
        Assert.False(fresh.IsDestroyed);
        Assert.True(fresh.ActiveInHierarchy);
    }

    [Fact]
    public void Component_loader_deactivated_mid_load_finishes_once_active_again()
    {
        var loader = new SceneObject("Loader").AddComponent<ZelPoolLoader>();
        loader.pools = new[] { Preset(this, "a", 12) };
        int starts = 0, completes = 0;
        loader.EventStart += _ => starts++;
        loader.EventComplete += _ => completes++;
        loader.StartLoading();
        // The first frame only waits. The second raises the start event and adds five of the
        // twelve pools, so the loader is switched off partway through.
        _world.RunFrame(0.02);
        _world.RunFrame(0.02);
        loader.SceneObject.SetActive(false);
        for (int i = 0; i < 3; i++) _world.RunFrame(0.02);
        // While inactive the load is suspended, not cancelled: no completion, and IsLoading stays
        // true. Once active it goes on with the remaining seven pools and does not raise the start
        // event again.
        Assert.Equal((1, 0, true), (starts, completes, loader.IsLoading));
        loader.SceneObject.SetActive(true);
        for (int i = 0; i < 4; i++) _world.RunFrame(0.02);
        Assert.Equal((1, 1, false), (starts, completes, loader.IsLoading));
        Assert.Equal(12, ZelPool.GetPoolNames().Length);
    }
}
