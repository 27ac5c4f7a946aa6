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
}
