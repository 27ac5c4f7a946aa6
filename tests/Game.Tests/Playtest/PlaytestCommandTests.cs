/*
 * Runs the playtest command inside the test process, through PlaytestCommand.Run with writers of
 * its own, and judges it by exit status and captured text. Refusals are checked first, on
 * command-line values and then on broken content in a temporary folder; a single level is then
 * played directly through LevelPlayer. The last test goes the whole way: the command searches
 * level 2 and writes its files, and a separate game process replays the written schedule, so the
 * win can't rest on state left in the test process.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Lanternfall.Playtest;
using Lanternfall.Tests;

namespace Lanternfall.Game.Tests.Playtest;

/// <summary>The playtest command refuses a bad value before any game starts: one line naming the flag, status 2.</summary>
public class PlaytestCommandTests
{
    /// <summary>
    /// Each row holds the command line, the text naming the flag and the text saying what is wrong
    /// or accepted. Level 999 is a proper whole number and fails only against the length of the
    /// levels list.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level: \"0\"", "from 1 up")]
    [InlineData("--level 2 --all", "--level", "not both")]
    [InlineData("--level 999", "--level: \"999\"", "the levels list has")]
    [InlineData("--workers 0", "--workers: \"0\"", "from 1 to 64")]
    [InlineData("--players many", "--players: \"many\"", "whole number of players")]
    [InlineData("--content /no/such/folder", "--content", "is not a folder")]
    [InlineData("--fast", "--fast", "playtest --help lists the options")]
    [InlineData("--level 1 --out /dev/null", "--out: \"/dev/null\" cannot be written", "it is a file")]
    public void A_bad_value_is_one_line_and_status_two(string args, string flag, string accepted)
    {
        // Splitting at single spaces makes each flag and each value an argument of its own, so a
        // row can't hold a value with a space in it.
        var error = new StringWriter();
        int status = PlaytestCommand.Run(args.Split(' '), TextWriter.Null, error);

        Assert.Equal(2, status);
        // Empty entries are dropped so that the newline ending the message doesn't count as a
        // second line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(flag, line);
        Assert.Contains(accepted, line);
    }

    [Fact]
    public void Help_names_the_playtest_command_in_its_usage_line()
    {
        var output = new StringWriter();
        Assert.Equal(0, PlaytestCommand.Run(["--help"], output, TextWriter.Null));
        Assert.Contains(" playtest [options]", output.ToString());
        Assert.Contains("--budget", output.ToString());
    }

    // Content that cannot be played is refused before a game starts, not reported as unwinnable (or as won) after
    // the search: the levels list, then the scene of every level to play.
    [Theory]
    [InlineData(null, null, "the levels list does not load", "LevelsPreset")]
    [InlineData("[]", null, "the levels list has no levels", "nothing to play")]
    [InlineData("[null]", null, "level 1", "names no scene")]
    [InlineData("""[{ "sceneName": "Levels/Level1" }]""", "{ \"objects\": [", "level 1 (Levels/Level1) does not load", "Level1.json: invalid JSON")]
    public void Content_that_cannot_be_played_is_refused_naming_the_file(string levels, string scene, string fault, string detail)
    {
        using var content = new TempDir("playtest-content");
        // The folder is made for every row, so the row with null levels lacks just the list file
        // itself.
        Directory.CreateDirectory(content.File("resources/Kettlebay"));
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON.
        if (levels != null) File.WriteAllText(content.File("resources/Kettlebay/LevelsPreset.json"), $$"""{ "type": "LevelsPreset", "levels": {{levels}} }""");
        if (scene != null)
        {
            Directory.CreateDirectory(content.File("scenes/Levels"));
            File.WriteAllText(content.File("scenes/Levels/Level1.json"), scene);
        }
        var error = new StringWriter();
        int status = PlaytestCommand.Run(["--content", content.Path, "--out", content.File("out")], TextWriter.Null, error);

        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(fault, line);
        Assert.Contains(detail, line);
    }

    [Fact]
    public void A_play_leaves_no_folder_behind()
    {
        var player = new LevelPlayer(1);
        // One toggle presses at 2 s and never lets go. The win is asserted first, so the folder
        // check follows a play that ran to its end.
        Assert.Equal(PlayResult.Won, player.Play(new HoldSchedule([2.0])).Result);
        Assert.False(Directory.Exists(player.Scratch), player.Scratch);
    }

    [Fact]
    public async Task The_written_schedule_wins_when_replayed_in_a_process_of_its_own()
    {
        var dir = GameRun.NewDataDir();
        try
        {
            var output = new StringWriter();
            int status = PlaytestCommand.Run(["--level", "2", "--out", dir, "--workers", "2", "--players", "4"], output, TextWriter.Null);
            Assert.True(status == 0, output.ToString());
            Assert.Contains("Level 2 (Levels/Level2): won", output.ToString());
            Assert.Contains("| 2 | Levels/Level2 | won |", File.ReadAllText(Path.Combine(dir, "playtest.md")));

            var report = Path.Combine(dir, "report.json");
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The assembly that holds the command is also the game's program, so dotnet exec can
            // start it with game options.
            foreach (var a in new[] { "exec", typeof(PlaytestCommand).Assembly.Location, "--headless", "--level", "2", "--script", Path.Combine(dir, "Level2.win.json"),
                "--seconds", "40", "--report", report, "--data-dir", Path.Combine(dir, "replay") }) info.ArgumentList.Add(a);
            using var replay = Process.Start(info)!;
            // Both pipes are drained while the child runs; a child that filled an unread pipe
            // would block and never exit.
            var errors = replay.StandardError.ReadToEndAsync();
            var replayOutput = replay.StandardOutput.ReadToEndAsync();
            if (!replay.WaitForExit(Bounded.ChildLimit))
            {
                replay.Kill(entireProcessTree: true);
                // Killing the whole process tree closes the pipes, which lets these two reads
                // finish and show what the child had written.
                Assert.Fail("the replay did not end and was killed: " + await replayOutput + await errors);
            }
            Assert.True(replay.ExitCode == 0, await errors);
            Assert.Equal("won", (string)JsonNode.Parse(File.ReadAllText(report))!["gameplay"]!["state"]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
