/*
 * Checks that preset files from the content folder load by path and work in the pool and state
 * machine code. Each test starts with a new World holding a ContentLibrary over the shipped
 * content, and the loaders are given content paths rather than objects. The test for refused
 * presets sets up a second world over a temporary folder, so that its faulty file stays out of the
 * shipped content, which the last test validates as a whole.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Pools;

/// <summary>The sample presets in content/resources/Zelkova/Samples load and work through the content library.</summary>
public class PoolContentTests
{
    readonly World _world;

    public PoolContentTests()
    {
        // Done before anything is loaded, since a preset file gives its type as text, such as
        // "ZelPoolPreset".
        TypeRegistry.Register(typeof(ZelPool).Assembly);
        (_world, _) = FrameworkDriver.Start();
        _world.AddModule(new ContentLibrary(ContentLibrary.FindRoot()) { WaitForParsing = true });
    }

    [Fact]
    public void Sample_pool_preset_loads_through_the_loader_system()
    {
        // With one pool per step the two sample pools need two steps, hence the two frames below.
        var system = (ZelPoolLoaderSystem)ZelEngine.Add(new ZelPoolLoaderSystem { countPerStep = 1 }, 0);
        system.AddPreset("Zelkova/Samples/SamplePools").StartLoading();
        _world.RunFrame(0.02);
        _world.RunFrame(0.02);
        Assert.False(system.IsLoading);
        Assert.Equal(new[] { "Coin", "Spark" }, ZelPool.GetPoolNames());
        Assert.Equal(4, ZelPool.GetContainer("Coin").AvailableCount);
        // Spark is a fixed pool of eight, so the ninth request gives null instead of a new object.
        for (int i = 0; i < 8; i++) Assert.NotNull(ZelPool.Get("Spark"));
        Assert.Null(ZelPool.Get("Spark"));
    }

    [Fact]
    public void A_preset_that_cannot_be_loaded_is_asserted_and_skipped()
    {
        // AddPreset returns the system even when the load fails, so a chain of calls carries on
        // with nothing added to pools.
        var system = new ZelPoolLoaderSystem().AddPreset("Zelkova/Samples/Missing");
        Assert.Empty(system.pools);
        Assert.EndsWith("Can't load `Zelkova/Samples/Missing` pool asset!", A.LastAssertText);
    }

    [Theory]
    [InlineData("{ \"initialSize\": 2 }")]
    [InlineData("null")]
    public void A_preset_with_an_item_naming_no_template_is_refused_naming_the_file_and_item(string item)
    {
        using var temp = new TempDir("pools");
        var file = Path.Combine(temp.Path, "resources", "Bad.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Item 0 is valid and the theory's item comes second, so the warning must say "item 1":
        // items are counted from zero. One bad item refuses the whole preset, the valid Coin
        // included.
        File.WriteAllText(file, $"{{ \"type\": \"ZelPoolPreset\", \"items\": [ {{ \"template\": {{ \"template\": \"Zelkova/Samples/Coin\" }} }}, {item} ] }}");
        // The samples are read from the shipped content; only the preset comes from the folder.
        foreach (var sample in new[] { "Coin", "Spark" })
        {
            var target = Path.Combine(temp.Path, "resources", "Zelkova", "Samples", sample + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(ContentLibrary.FindRoot(), "resources", "Zelkova", "Samples", sample + ".json"), target);
        }
        var world = new World();
        world.AddModule(new ContentLibrary(temp.Path) { WaitForParsing = true });
        // Must come before AddPreset, which would otherwise look for "Bad" in the content of the
        // world made by the constructor.
        world.MakeCurrent();
        using var log = new CapturedLog();
        var system = new ZelPoolLoaderSystem().AddPreset("Bad");
        Assert.Empty(system.pools);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains("Bad.json", warning);
        Assert.Contains("items", warning);
        Assert.Contains("item 1 names none", warning);
    }

    [Fact]
    public void Sample_fsm_preset_drives_an_agent()
    {
        var preset = ContentLibrary.Current.Load<ZelFsmPreset>("Zelkova/Samples/SampleFsm");
        // The agent gets its preset while the object is dormant, so the preset is already in place
        // when MakeLive brings the object to life.
        var obj = _world.CreateDormant("Agent", _world.ActiveScene);
        obj.AddComponent<ZelFsmAgent>().finiteStateMachinePreset = preset;
        _world.MakeLive(obj);
        var agent = obj.GetComponent<ZelFsmAgent>();
        Assert.Equal("Idle", agent.CurrentState.Name);
        Assert.True(agent.PerformState(1));
        Assert.True(agent.PerformState(0));
        Assert.Equal(ZelFsmPreset.PropKind.Float, preset.properties[0].kind);
    }

    [Fact]
    public void Every_content_file_is_valid()
    {
        Assert.Empty(ContentValidator.ValidateAll(ContentLibrary.FindRoot()));
    }
}
