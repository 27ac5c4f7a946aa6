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
    public void A_bad_value_is_one_line_and_status_two(string args, string flag, string accepted)
    {
        var error = new StringWriter();
        int status = PlaytestCommand.Run(args.Split(' '), TextWriter.Null, error);

        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(flag, line);
        Assert.Contains(accepted, line);
    }
}
