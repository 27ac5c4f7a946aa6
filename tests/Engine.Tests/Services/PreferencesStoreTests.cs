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

        var again = PreferencesStore.Open(dir.File("prefs.json"));
        Assert.Equal(3, again.GetInt("levelIndex"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("2026-12-23T09:00:00.0000000Z", again.GetString("firstLaunchDate"));
        // A key read as the wrong kind gives the default, like the store it stands in for.
        Assert.Equal(0f, again.GetFloat("levelIndex"));
        Assert.False(again.HasKey("missing"));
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

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"entries\": {\"a\": {\"bool\": true}}}")]
    [InlineData("{\"entries\": {\"a\": {\"int\": \"x\"}}}")]
    [InlineData("{\"entries\": {\"a\": {\"string\": null}}}")]
    public void ADamagedFileIsMovedAsideWithAWarningNamingBoth(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            var store = PreferencesStore.Open(path);
            Assert.False(store.HasKey("a"));
            var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text;
            var aside = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
            Assert.Contains(path, warning);
            Assert.Contains(aside, warning);
            Assert.Equal(content, File.ReadAllText(aside));
            store.SetInt("a", 1);
            store.Save();
            Assert.Equal(1, PreferencesStore.Open(path).GetInt("a"));
        }
        finally { EngineLog.RemoveSink(log); }
    }
}
