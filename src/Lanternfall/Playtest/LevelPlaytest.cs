using System.Diagnostics;
using System.Globalization;

namespace Lanternfall.Playtest;

/// <summary>Everything the playtest finds out about one level: the search, the room for error, the human-like win rate.</summary>
/// <param name="Plan">The winning schedule written out: the search's, each moment moved to the middle of its window when that still wins.</param>
/// <param name="HoldingLosses">In how many of <see cref="HoldingSeeds"/> games (the bot's seed and the next ones) holding throughout lost.</param>
public sealed record LevelPlaytest(int Level, string Scene, ScheduleSearch.Result Search, HoldSchedule Plan, Tolerance.Window[] Windows, double WinRate, int Players, TimeSpan Took)
{
    /// <summary>Holding throughout is tried with this many seeds: a level with random traffic can let a holding runner through by luck.</summary>
    public const int HoldingSeeds = 8;

    public int HoldingLosses { get; init; }
    /// <summary>How the written plan ended: it waits where the search's schedule did not, so it wins later.</summary>
    public PlayOutcome PlanOutcome { get; init; }
    public int HoldingGames { get; init; } = 1;

    public double Difficulty => DifficultyCurve.Of(WinRate);

    /// <summary>For each start again after a wait, how long a player had to make it (<see cref="Tolerance.Restarts"/>).</summary>
    public Tolerance.Window[] Restarts { get; init; } = [];

    /// <summary>The least time to start again of the level, or null when its plan never waits.</summary>
    public double? TimeToStart => Restarts.Length == 0 ? null : Restarts.Min(w => w.Width);

    /// <summary>The tightest moment of the winning schedule, or null when it has none past the start.</summary>
    public Tolerance.Window? Tightest => Windows.Length == 0 ? null : Windows.MinBy(w => Math.Min(w.Earlier, w.Later));

    /// <param name="seeded">Games of other seeds, for holding throughout and the human-like players; null plays the bot's seed alone.</param>
    public static LevelPlaytest Run(int level, string scene, ILevelPlayer player, ScheduleSearch search, int players,
        SeededPlays seeded = null, double step = Tolerance.DefaultStep)
    {
        var clock = Stopwatch.StartNew();
        var found = search.Search(player);
        var holdOn = new HoldSchedule([search.StartAt]);
        var holding = new[] { found.HoldThroughout }.Concat(seeded?.Invoke(Enumerable.Range(1, HoldingSeeds - 1).Select(k => (k, holdOn)).ToList()) ?? []).ToArray();
        int losses = holding.Count(o => o.Result == PlayResult.Failed);
        if (!found.Won)
        {
            search.Progress?.Invoke("no win found");
            return new LevelPlaytest(level, scene, found, found.Schedule, [], 0, players, clock.Elapsed) { HoldingLosses = losses, HoldingGames = holding.Length };
        }
        search.Progress?.Invoke($"won with {found.Schedule.Toggles.Count} moments; measuring the room for error");
        var aimed = search.AimAtWidestGaps(player, found.Schedule, step);
        var (plan, windows) = Tolerance.Centre(player, aimed, step);
        search.Progress?.Invoke($"{players} human-like players");
        double rate = HumanPlayers.WinRate(player, plan, players, seeded);
        search.Progress?.Invoke("time to start again after each wait");
        var restarts = Tolerance.Restarts(player, plan, step);
        var planned = player.PlayAll([plan])[0];
        return new LevelPlaytest(level, scene, found, plan, windows, rate, players, clock.Elapsed) { HoldingLosses = losses, HoldingGames = holding.Length, Restarts = restarts, PlanOutcome = planned };
    }

    public string Summary()
    {
        var s = Search;
        string margin = Tightest is { } t ? string.Create(CultureInfo.InvariantCulture, $"tightest {(t.IsRelease ? "release" : "press")} at {t.Moment:0.00} s: -{t.Earlier:0.00}/+{t.Later:0.00} s") : "no moment to miss";
        string holding = $"holding throughout loses {HoldingLosses} of {HoldingGames} games" + (s.HoldThroughout.Won ? "" : $" (this seed's at {s.HoldThroughout.Time:0.0} s)");
        string restarts = Restarts.Length == 0 ? "no wait" : "time to start again " + string.Join(", ", Restarts.Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Width:0.00} s at {w.Moment:0.00} s")));
        return string.Create(CultureInfo.InvariantCulture,
            $"Level {Level} ({Scene}): {(s.Won ? "won" : "NOT won")}, {Plan.Toggles.Count} moments, {margin}, {restarts}, human-like win rate {WinRate:P0} of {Players}, difficulty {Difficulty:0.0}, search {s.Took.TotalSeconds:0.0} s ({s.Plays} plays); {holding}");
    }

    public string TableRow()
    {
        var s = Search;
        string margin = Tightest is { } t ? string.Create(CultureInfo.InvariantCulture, $"-{t.Earlier:0.00} / +{t.Later:0.00}") : "—";
        string holding = $"loses {HoldingLosses} of {HoldingGames}";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {Level} | {Scene} | {(s.Won ? "won" : "**not won**")} | {Plan.Toggles.Count} | {margin} | {TimeToStart?.ToString("0.00", CultureInfo.InvariantCulture) ?? "—"} | {WinRate:P0} | {Difficulty:0.0} | {Bar(Difficulty)} | {holding} | {s.Took.TotalSeconds:0.0} s |");
    }

    public const string TableHeader = "| level | scene | bot | moments | tightest margin (s) | time to start (s) | human-like win rate | difficulty | curve | holding throughout | search |\n|---|---|---|---|---|---|---|---|---|---|---|";

    static string Bar(double difficulty) => new('█', (int)Math.Round(difficulty));
}
