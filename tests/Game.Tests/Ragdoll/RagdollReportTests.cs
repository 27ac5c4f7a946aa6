/*
 * Boots the falls demo, runs it for some seconds and reads the ragdolls section of the run report
 * as JSON. The test checks each character's recorded causes, then repeats the whole run and
 * compares the two reports as text.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The demo scene played headless through the real session: its report says where every character is.</summary>
public class RagdollReportTests
{
    static JsonNode Ragdolls(int seconds)
    {
        using var run = GameRun.Boot(s => s.Scene = "Demo/RagdollFalls");
        run.RunSeconds(seconds);
        return RunReport.Build(run.World, null, null)["ragdolls"];
    }

    [Fact]
    public void The_demo_knocks_all_three_over_and_gets_them_up_and_the_same_seed_gives_the_same_report()
    {
        var first = Ragdolls(14);
        var names = first.AsArray().Select(c => (string)c["name"]).ToArray();
        Assert.Equal(new[] { "Hit/Master", "Walker/Master", "Crushed/Master" }, names);
        foreach (var character in first.AsArray())
        {
            var reasons = character["stateChanges"].AsArray().Select(s => (string)s["reason"]).ToList();
            // Reason 0 is the entry from before the fall, so the cause is at index 1; the walker
            // drops while the other two are struck.
            string cause = (string)character["name"] == "Walker/Master" ? "free fall" : "from collision";
            Assert.Equal(cause, reasons[1]);
            Assert.Contains(reasons, r => r.StartsWith("get up from"));
            Assert.Equal(11, character["boneDecays"].AsObject().Count);
            Assert.NotNull(character["ragdoll"]["upright"]);
        }
        // Comparing the full text makes any difference between the two runs fail, down to a single
        // digit.
        Assert.Equal(first.ToJsonString(), Ragdolls(14).ToJsonString());
    }
}
