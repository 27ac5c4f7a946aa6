using System.Diagnostics;
using System.Globalization;

namespace Lanternfall.Playtest;

/// <summary>Everything the playtest finds out about one level: the search, the room for error, the human-like win rate.</summary>
/// <param name="Plan">The winning schedule written out: the search's, each moment moved to the middle of its window when that still wins.</param>
public sealed record LevelPlaytest(int Level, string Scene, ScheduleSearch.Result Search, HoldSchedule Plan, Tolerance.Window[] Windows, double WinRate, int Players, TimeSpan Took)
{
    public double Difficulty => DifficultyCurve.Of(WinRate);

    /// <summary>The tightest moment of the winning schedule, or null when it has none past the start.</summary>
    public Tolerance.Window? Tightest => Windows.Length == 0 ? null : Windows.MinBy(w => Math.Min(w.Earlier, w.Later));

    public static LevelPlaytest Run(int level, string scene, ILevelPlayer player, ScheduleSearch search, int players, double step = Tolerance.DefaultStep)
    {
        var clock = Stopwatch.StartNew();
        var found = search.Search(player);
        if (!found.Won)
        {
            search.Progress?.Invoke("no win found");
            return new LevelPlaytest(level, scene, found, found.Schedule, [], 0, players, clock.Elapsed);
        }
        search.Progress?.Invoke($"won with {found.Schedule.Toggles.Count} moments; measuring the room for error");
        var (plan, windows) = Tolerance.Centre(player, found.Schedule, step);
        search.Progress?.Invoke($"{players} human-like players");
        double rate = HumanPlayers.WinRate(player, plan, players);
        return new LevelPlaytest(level, scene, found, plan, windows, rate, players, clock.Elapsed);
    }

    public string Summary()
    {
        var s = Search;
        string margin = Tightest is { } t ? string.Create(CultureInfo.InvariantCulture, $"tightest {(t.IsRelease ? "release" : "press")} at {t.Moment:0.00} s: -{t.Earlier:0.00}/+{t.Later:0.00} s") : "no moment to miss";
        string holding = s.HoldThroughout.Won ? "holding throughout wins" : $"holding throughout: {s.HoldThroughout.Result.ToString().ToLowerInvariant()} at {s.HoldThroughout.Time:0.0} s";
        return string.Create(CultureInfo.InvariantCulture,
            $"Level {Level} ({Scene}): {(s.Won ? "won" : "NOT won")}, {Plan.Toggles.Count} moments, {margin}, human-like win rate {WinRate:P0} of {Players}, difficulty {Difficulty:0.0}, search {s.Took.TotalSeconds:0.0} s ({s.Plays} plays); {holding}");
    }

    public string TableRow()
    {
        var s = Search;
        string margin = Tightest is { } t ? string.Create(CultureInfo.InvariantCulture, $"-{t.Earlier:0.00} / +{t.Later:0.00}") : "—";
        string holding = s.HoldThroughout.Won ? "won" : s.HoldThroughout.Result.ToString().ToLowerInvariant();
        return string.Create(CultureInfo.InvariantCulture,
            $"| {Level} | {Scene} | {(s.Won ? "won" : "**not won**")} | {Plan.Toggles.Count} | {margin} | {WinRate:P0} | {Difficulty:0.0} | {Bar(Difficulty)} | {holding} | {s.Took.TotalSeconds:0.0} s |");
    }

    public const string TableHeader = "| level | scene | bot | moments | tightest margin (s) | human-like win rate | difficulty | curve | holding throughout | search |\n|---|---|---|---|---|---|---|---|---|---|";

    static string Bar(double difficulty) => new('█', (int)Math.Round(difficulty));
}
