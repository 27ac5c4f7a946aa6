using System.Diagnostics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Shell;

public class SaveDurabilityTests
{
    [Fact]
    public void AWriteSurvivesTheProcessBeingKilledRightAfterIt()
    {
        using var data = new TempDir("game");
        var dataDir = data.Path;
        var exe = typeof(GameLauncher).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { exe, "--headless", "--seconds", "600", "--data-dir", dataDir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start)!;
        try
        {
            // The notification manager logs this line right after it writes the save record at start-up.
            string line;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while ((line = child.StandardOutput.ReadLine()) != null && !line.Contains("Sessions count: 1"))
                Assert.True(DateTime.UtcNow < deadline, "the game did not reach its first save");
            Assert.NotNull(line);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        var store = PreferencesStore.Open(Path.Combine(dataDir, "preferences.json"));
        Assert.Equal(1, store.GetInt("sessionsCount"));
        Assert.True(store.HasKey("firstLaunchDate"));
    }
}
