using System.Diagnostics;
using System.Text.Json.Nodes;
using Lanternfall.Playtest;

namespace Lanternfall.Game.Tests.Playtest;

/// <summary>The playtest command refuses a bad value before any game starts: one line naming the flag, status 2.</summary>
public class PlaytestCommandTests
{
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
        var error = new StringWriter();
        int status = PlaytestCommand.Run(args.Split(' '), TextWriter.Null, error);

        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(flag, line);
        Assert.Contains(accepted, line);
    }

    [Fact]
    public void The_written_schedule_wins_when_replayed_in_a_process_of_its_own()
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
            foreach (var a in new[] { "exec", typeof(PlaytestCommand).Assembly.Location, "--headless", "--level", "2", "--script", Path.Combine(dir, "Level2.win.json"),
                "--seconds", "40", "--report", report, "--data-dir", Path.Combine(dir, "replay") }) info.ArgumentList.Add(a);
            using var replay = Process.Start(info)!;
            var errors = replay.StandardError.ReadToEndAsync();
            replay.StandardOutput.ReadToEnd();
            Assert.True(replay.WaitForExit(60_000), "the replay did not end");
            Assert.True(replay.ExitCode == 0, errors.Result);
            Assert.Equal("won", (string)JsonNode.Parse(File.ReadAllText(report))!["gameplay"]!["state"]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
