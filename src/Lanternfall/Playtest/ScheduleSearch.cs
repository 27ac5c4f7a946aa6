using System.Diagnostics;

namespace Lanternfall.Playtest;

/// <summary>
/// Looks for a winning schedule by replaying the level from the start: hold throughout first; when a play fails,
/// try letting go a little before the fail and holding again after a wait, keep the few tries that got furthest,
/// and go on from them until one wins or the time is up.
/// </summary>
public sealed class ScheduleSearch
{
    /// <summary>The first press, seconds after launch: the level is in and its lobby shows by then.</summary>
    public double StartAt { get; init; } = 2.0;
    /// <summary>How long before a fail the finger lets go.</summary>
    public double[] ReleaseLeads { get; init; } = [0.1, 0.25, 0.45, 0.7, 1.0, 1.5];
    /// <summary>How long it waits before holding again.</summary>
    public double[] Waits { get; init; } = [0.25, 0.5, 0.9, 1.4, 2.0, 3.0];
    /// <summary>How many of the furthest tries each round goes on from.</summary>
    public int Beam { get; init; } = 2;
    public TimeSpan Budget { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Closest two moments of a schedule can be (a frame and a bit).</summary>
    public const double MinGap = 0.02;

    public Action<string> Progress { get; init; }

    public sealed record Result(bool Won, HoldSchedule Schedule, PlayOutcome Outcome, PlayOutcome HoldThroughout, int Plays, TimeSpan Took);

    /// <param name="from">A schedule to go on from (ending with a press); null starts holding from <see cref="StartAt"/>.</param>
    public Result Search(ILevelPlayer player, HoldSchedule from = null)
    {
        var clock = Stopwatch.StartNew();
        var start = from ?? new HoldSchedule([StartAt]);
        var holding = player.PlayAll([start])[0];
        int plays = 1;
        var beam = new List<(HoldSchedule Schedule, PlayOutcome Outcome)> { (start, holding) };
        var best = beam[0];
        int round = 0;
        while (!best.Outcome.Won && clock.Elapsed < Budget)
        {
            var tries = beam.SelectMany(b => Children(b.Schedule, b.Outcome)).ToList();
            if (tries.Count == 0) break;
            var outcomes = player.PlayAll(tries);
            plays += tries.Count;
            var ranked = Rank(tries.Zip(outcomes).ToList());
            round++;
            var top = ranked[0];
            Progress?.Invoke($"round {round}: {tries.Count} tries, furthest {top.Second.Travelled:0.#} m ({top.Second.Result}), {clock.Elapsed.TotalSeconds:0.0} s");
            if (Score(top.Second) <= Score(best.Outcome)) break;
            best = (top.First, top.Second);
            beam = ranked.Take(Beam).Where(p => !p.Second.Won).Select(p => (p.First, p.Second)).ToList();
            if (best.Outcome.Won) break;
        }
        return new Result(best.Outcome.Won, best.Schedule, best.Outcome, holding, plays, clock.Elapsed);
    }

    // A win above all; else the furthest the runner got.
    static double Score(PlayOutcome o) => o.Won ? 1e6 : o.Travelled;

    /// <summary>
    /// The tries best first. Of those that did best (every win, or every play that got as far as the furthest), the
    /// one whose last let-go and press lie nearest the middle of theirs comes first: the middle of a region of good
    /// tries leaves the most room for error either way.
    /// </summary>
    static List<(HoldSchedule First, PlayOutcome Second)> Rank(List<(HoldSchedule First, PlayOutcome Second)> tries)
    {
        double top = tries.Max(p => Score(p.Second));
        var best = tries.Where(p => Score(p.Second) >= top - Tolerance.SameReach).ToList();
        double release = best.Average(p => p.First.Toggles[^2]), press = best.Average(p => p.First.Toggles[^1]);
        double Off((HoldSchedule First, PlayOutcome Second) p) => Math.Abs(p.First.Toggles[^2] - release) + Math.Abs(p.First.Toggles[^1] - press);
        return best.OrderBy(Off).Concat(tries.Except(best).OrderByDescending(p => Score(p.Second))).ToList();
    }

    IEnumerable<HoldSchedule> Children(HoldSchedule schedule, PlayOutcome outcome)
    {
        double last = schedule.Toggles[^1];
        foreach (var lead in ReleaseLeads)
        {
            double release = outcome.Time - lead;
            if (release <= last + MinGap) continue;
            foreach (var wait in Waits) yield return schedule.Then(release, release + wait);
        }
    }

    /// <summary>
    /// The winning schedule with each start again moved to the middle of the widest gap its obstacle leaves, as a
    /// player waits for the clearest gap rather than slipping through the first: where the press lies off that
    /// middle, it goes there and the search goes on from it (the later moments no longer fit, and a press that
    /// slipped through two obstacles at once now meets the second); the new schedule is kept when it wins.
    /// </summary>
    public HoldSchedule AimAtWidestGaps(ILevelPlayer player, HoldSchedule plan, double step = Tolerance.DefaultStep)
    {
        for (int i = 2; i < plan.Toggles.Count; i += 2)
        {
            var gaps = Tolerance.Gaps(player, plan, i, step);
            if (gaps.Count == 0) continue;
            var widest = gaps.MaxBy(g => g.Width);
            double middle = plan.Toggles[i] + (widest.Later - widest.Earlier) / 2;
            if (Math.Abs(middle - plan.Toggles[i]) < 2 * step) continue;
            var found = Search(player, new HoldSchedule(plan.Toggles.Take(i + 1)).With(i, middle));
            if (!found.Won) continue;
            Progress?.Invoke($"start again at {middle:0.00} s instead of {plan.Toggles[i]:0.00} s, in the middle of a gap {widest.Width:0.00} s wide");
            plan = found.Schedule;
        }
        return plan;
    }
}
