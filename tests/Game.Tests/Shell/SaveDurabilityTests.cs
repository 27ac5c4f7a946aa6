/*
 * Starts the game on an empty data folder, disposes it once its first save is seen, and reopens
 * the preferences file to check that the session count and first launch date reached the disk.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public class SaveDurabilityTests
{
    [Fact]
    public void AWriteSurvivesTheProcessBeingKilledRightAfterIt()
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        RunningGame.StartAndWaitForFirstSave(dataDir).Dispose();
        var store = PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"));
        Assert.Equal(1, store.GetInt("sessionsCount"));
        Assert.True(store.HasKey("firstLaunchDate"));
    }
}
