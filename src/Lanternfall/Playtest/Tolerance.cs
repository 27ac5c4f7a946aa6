namespace Lanternfall.Playtest;

/// <summary>
/// How much room a winning schedule leaves: for each moment after the start, how much earlier and later it could
/// have come, the others unchanged, and still won (in steps of <c>step</c>, up to <c>reach</c>).
/// </summary>
public static class Tolerance
{
    public const double DefaultStep = 0.05;
    public const double DefaultReach = 0.6;

    public readonly record struct Window(int Index, double Moment, double Earlier, double Later)
    {
        public bool IsRelease => Index % 2 == 1;
        public double Width => Earlier + Later;
    }

    public static Window[] Measure(ILevelPlayer player, HoldSchedule schedule, double step = DefaultStep, double reach = DefaultReach) =>
        Measure(player, schedule, Enumerable.Range(1, Math.Max(0, schedule.Toggles.Count - 1)), step, reach);

    static Window[] Measure(ILevelPlayer player, HoldSchedule schedule, IEnumerable<int> indices, double step, double reach)
    {
        var chosen = indices.ToArray();
        var moments = schedule.Toggles;
        int steps = (int)Math.Round(reach / step);
        var tries = new List<(int Index, int Steps, HoldSchedule Schedule)>();
        foreach (int i in chosen)
            for (int k = -steps; k <= steps; k++)
                if (k != 0 && Fits(moments, i, moments[i] + k * step)) tries.Add((i, k, schedule.With(i, moments[i] + k * step)));
        var outcomes = player.PlayAll(tries.Select(t => t.Schedule).ToList());
        var won = new HashSet<(int, int)>();
        for (int t = 0; t < tries.Count; t++)
            if (outcomes[t].Won) won.Add((tries[t].Index, tries[t].Steps));
        return chosen.Select(i =>
        {
            int earlier = 0, later = 0;
            while (earlier < steps && won.Contains((i, -(earlier + 1)))) earlier++;
            while (later < steps && won.Contains((i, later + 1))) later++;
            return new Window(i, moments[i], earlier * step, later * step);
        }).ToArray();
    }

    static bool Fits(IReadOnlyList<double> moments, int i, double moved) =>
        moved > moments[i - 1] + ScheduleSearch.MinGap && (i + 1 >= moments.Count || moved < moments[i + 1] - ScheduleSearch.MinGap);

    /// <summary>
    /// The schedule with its moments moved, one after another, to the middle of their windows, where a player has
    /// the most room both ways, with the windows of the result. The moments hang together (the runner stands where
    /// the holds so far have brought it), so each is measured again after the one before has moved; a move that
    /// would lose or pass a neighbour is not made.
    /// </summary>
    public static (HoldSchedule Schedule, Window[] Windows) Centre(ILevelPlayer player, HoldSchedule schedule, double step = DefaultStep, double reach = DefaultReach)
    {
        var plan = schedule;
        for (int i = 1; i < plan.Toggles.Count; i++)
        {
            var window = Measure(player, plan, [i], step, reach)[0];
            double moved = window.Moment + (window.Later - window.Earlier) / 2;
            if (Math.Abs(moved - window.Moment) < step / 2 || !Fits(plan.Toggles, i, moved)) continue;
            var candidate = plan.With(i, moved);
            if (player.PlayAll([candidate])[0].Won) plan = candidate;
        }
        return (plan, Measure(player, plan, step, reach));
    }

    /// <summary>How far the restart room reaches either way: a wait can leave more than a second.</summary>
    public const double RestartReach = 1.5;

    /// <summary>
    /// How long a waiting player has to start again: for each press after the first, the window of moments it
    /// could have come, the finger then held, and still got the runner past the obstacle in front (see
    /// <see cref="Gaps"/>). Unlike <see cref="Measure"/> the later moments do not stay, so the window is that of the
    /// one gap a player aims at, not of the rest of the run.
    /// </summary>
    public static Window[] Restarts(ILevelPlayer player, HoldSchedule schedule, double step = DefaultStep, double reach = RestartReach)
    {
        var presses = Enumerable.Range(1, Math.Max(0, (schedule.Toggles.Count - 1) / 2)).Select(k => 2 * k).ToArray();
        return presses.Select(i => Gaps(player, schedule, i, step, reach).FirstOrDefault(g => g.Earlier >= 0 && g.Later >= 0, new Window(i, schedule.Toggles[i], 0, 0))).ToArray();
    }

    /// <summary>
    /// The gaps a waiting player could start through at press <paramref name="index"/>, the finger then held: each
    /// run of moments, one step apart, that gets the runner past the obstacle in front, at least
    /// <see cref="ClearOfObstacle"/> beyond where it stops a runner who held on instead of letting go before it (or
    /// to the win). Each is a window about the written press, so the one that press lies in has both sides from 0 on.
    /// </summary>
    public static List<Window> Gaps(ILevelPlayer player, HoldSchedule schedule, int index, double step = DefaultStep, double reach = RestartReach)
    {
        var moments = schedule.Toggles;
        var heldOn = new HoldSchedule(moments.Take(index + 1));
        int steps = (int)Math.Round(reach / step);
        var ks = Enumerable.Range(-steps, 2 * steps + 1).Where(k => moments[index] + k * step > moments[index - 1] + ScheduleSearch.MinGap).ToArray();
        var plays = ks.Select(k => heldOn.With(index, moments[index] + k * step)).Append(new HoldSchedule(moments.Take(index - 1))).ToList();
        var outcomes = player.PlayAll(plays);
        var obstacle = outcomes[^1];
        bool Past(PlayOutcome o) => o.Won || (!obstacle.Won && o.Travelled >= obstacle.Travelled + ClearOfObstacle);
        var gaps = new List<Window>();
        for (int a = 0; a < ks.Length; a++)
        {
            if (!Past(outcomes[a])) continue;
            int b = a;
            while (b + 1 < ks.Length && Past(outcomes[b + 1])) b++;
            gaps.Add(new Window(index, moments[index], -ks[a] * step, ks[b] * step));
            a = b;
        }
        return gaps;
    }

    /// <summary>
    /// How far past the first fatal contact of an obstacle a runner must get to be past it: a car lane 5 m wide
    /// can still hit a runner on its far side, and the next obstacle stands further on.
    /// </summary>
    public const double ClearOfObstacle = 6.0;

    /// <summary>Plays that ended within this many metres of each other were stopped by the same obstacle.</summary>
    public const double SameReach = 1.0;
}
