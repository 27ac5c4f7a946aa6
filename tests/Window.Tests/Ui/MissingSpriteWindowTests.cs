/*
 * Runs the real game on a copy of its content in which one sprite name is misspelt, then reads the
 * log out of the JSON report it writes. The game still has to exit with 0, so a missing sprite is
 * a warning and not a failure. The copy and the report live in a temporary folder that is disposed
 * after the test.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Content;

namespace Lanternfall.Window.Tests.Ui;

/// <summary>A sprite name the atlas does not have is drawn plain, and the warning says where the name is written.</summary>
public sealed class MissingSpriteWindowTests : IDisposable
{
    readonly TempDir _dir = new("sprite");

    public void Dispose() => _dir.Dispose();

    [DisplayFact]
    public void The_warning_for_a_missing_sprite_names_the_object_and_the_file_that_asked_for_it()
    {
        string from = ContentLibrary.FindRoot(), content = Path.Combine(_dir.Path, "content");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree, which the warning's file path is later
            // checked against.
            string to = Path.Combine(content, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string lobby = Path.Combine(content, "resources", "UI", "LobbyView", "LobbyView.json");
        // Replace changes nothing when this exact text is absent, so reformatting the lobby JSON
        // makes the test fail later, at the missing warning.
        File.WriteAllText(lobby, File.ReadAllText(lobby).Replace("\"spriteName\": \"pill\", \"spriteType\": \"Sliced\", \"shadow\": true",
            "\"spriteName\": \"pil\", \"spriteType\": \"Sliced\", \"shadow\": true"));
        string report = Path.Combine(_dir.Path, "report.json");

        var run = WindowProcess.RunGame("--frames", "40", "--content", content, "--data-dir", Path.Combine(_dir.Path, "data"), "--report", report);
        Assert.True(run.ExitCode == 0, run.Output);
        var log = JsonNode.Parse(File.ReadAllText(report))!["log"]!.AsArray().Select(l => (string)l!).ToList();
        // Exactly one entry may match, although the game runs for 40 frames.
        string warning = Assert.Single(log, l => l.Contains("UI sprite \"pil\" is not in the atlas"));
        Assert.Contains("\"spriteName\" of object \"UI Root/LobbyView/Top/LevelPill\"", warning);
        Assert.Contains("written in content/resources/UI/LobbyView/LobbyView.json", warning);
    }
}
