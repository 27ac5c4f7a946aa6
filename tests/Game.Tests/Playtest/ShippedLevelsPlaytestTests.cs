using System.Text.RegularExpressions;
using Lanternfall.Engine.Content;
using Lanternfall.Playtest;
using Xunit.Abstractions;

namespace Lanternfall.Game.Tests.Playtest;

/// <summary>
/// The bot on every level of the levels list, several games side by side: each level is won within the search
/// time, holding throughout loses wherever the level has a fatal obstacle, and the difficulties keep the curve
/// (level 1 nearly always won, a rising trend, no level more than the measure's noise easier than the one two
/// before it).
/// </summary>
public class ShippedLevelsPlaytestTests(ITestOutputHelper output)
{
    // Only a guard against a search that never ends: a search cut short by a busy machine would measure the load.
    static readonly TimeSpan Budget = TimeSpan.FromMinutes(5);

    [Fact]
    public void Every_level_is_won_by_the_bot_lost_by_holding_on_and_the_list_keeps_the_curve()
    {
        var scenes = PlaytestCommand.LevelScenes();
        using var games = new PlayWorkers(Math.Min(8, Environment.ProcessorCount));
        var results = scenes.Select((scene, i) => LevelPlaytest.Run(i + 1, scene, games.For(i + 1), new ScheduleSearch { Budget = Budget },
            players: 48, games.Seeded(i + 1, 0))).ToList();
        output.WriteLine(LevelPlaytest.TableHeader + "\n" + string.Join("\n", results.Select(r => r.TableRow())));

        foreach (var r in results)
        {
            Assert.True(r.Search.Won, $"level {r.Level} ({r.Scene}) was not won: {r.Summary()}");
            // Random traffic can let a holding runner through in some games; most must still be lost.
            if (HasFatalObstacle(r.Scene))
                Assert.True(r.HoldingLosses * 2 > r.HoldingGames, $"level {r.Level} ({r.Scene}) has a fatal obstacle, yet holding throughout lost only {r.HoldingLosses} of {r.HoldingGames} games");
        }

        var faults = DifficultyCurve.Check(results.Select(r => r.WinRate).ToList());
        Assert.True(faults.Count == 0, "the levels list does not keep the curve:\n" + string.Join("\n", faults));
    }

    /// <summary>Whether the level or a template it places, however deep, has an object tagged "Fatal".</summary>
    static bool HasFatalObstacle(string scene)
    {
        var root = ContentLibrary.FindRoot();
        var seen = new HashSet<string>();
        bool Search(string file)
        {
            if (!seen.Add(file) || !File.Exists(file)) return false;
            var text = File.ReadAllText(file);
            if (Regex.IsMatch(text, "\"tag\":\\s*\"Fatal\"")) return true;
            return Regex.Matches(text, "\"template\":\\s*\"([^\"]+)\"").Any(m => Search(Path.Combine(root, "resources", m.Groups[1].Value + ".json")));
        }
        return Search(Path.Combine(root, "scenes", scene + ".json"));
    }
}
