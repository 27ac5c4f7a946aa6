using System.Globalization;

namespace Lanternfall.Playtest;

public enum PlayResult { Won, Failed, Unfinished }

/// <summary>How one play of a schedule ended: the result, when (seconds of frames from the launch, as a script counts) and how far the runner got (metres).</summary>
public readonly record struct PlayOutcome(PlayResult Result, double Time, double Travelled)
{
    public bool Won => Result == PlayResult.Won;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Result} {Time:0.###} {Travelled:0.###}");

    public static PlayOutcome Parse(string text)
    {
        var parts = text.Split(' ');
        return new PlayOutcome(Enum.Parse<PlayResult>(parts[0]), double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Plays schedules of one level, each in a game seeded the given number past the player's own seed (0 is its own),
/// so a level with random traffic is met as different players meet it.
/// </summary>
public delegate PlayOutcome[] SeededPlays(IReadOnlyList<(int SeedOffset, HoldSchedule Schedule)> plays);

/// <summary>Plays schedules of one level and says how each ended, in the order given.</summary>
public interface ILevelPlayer
{
    PlayOutcome[] PlayAll(IReadOnlyList<HoldSchedule> schedules);
}
