namespace Lanternfall.Playtest;

/// <summary>
/// How much room a winning schedule leaves: for each moment after the start, how much earlier and later it could
/// have come, the others unchanged, and still won (in steps of <see cref="Step"/>, up to <see cref="Reach"/>).
/// </summary>
public static class Tolerance
{
    public const double Step = 0.05;
    public const double Reach = 0.6;

    public readonly record struct Window(int Index, double Moment, double Earlier, double Later)
    {
        public bool IsRelease => Index % 2 == 1;
        public double Width => Earlier + Later;
    }

    public static Window[] Measure(ILevelPlayer player, HoldSchedule schedule)
    {
        var tries = new List<(int Index, double Offset, HoldSchedule Schedule)>();
        var moments = schedule.Toggles;
        int steps = (int)Math.Round(Reach / Step);
        for (int i = 1; i < moments.Count; i++)
            for (int k = -steps; k <= steps; k++)
            {
                if (k == 0) continue;
                double moved = moments[i] + k * Step;
                bool fits = moved > moments[i - 1] + ScheduleSearch.MinGap && (i + 1 >= moments.Count || moved < moments[i + 1] - ScheduleSearch.MinGap);
                if (fits) tries.Add((i, k * Step, schedule.With(i, moved)));
            }
        var outcomes = player.PlayAll(tries.Select(t => t.Schedule).ToList());
        var won = new HashSet<(int, int)>();
        for (int t = 0; t < tries.Count; t++)
            if (outcomes[t].Won) won.Add((tries[t].Index, (int)Math.Round(tries[t].Offset / Step)));
        var windows = new Window[moments.Count - 1];
        for (int i = 1; i < moments.Count; i++)
        {
            int earlier = 0, later = 0;
            while (earlier < steps && won.Contains((i, -(earlier + 1)))) earlier++;
            while (later < steps && won.Contains((i, later + 1))) later++;
            windows[i - 1] = new Window(i, moments[i], earlier * Step, later * Step);
        }
        return windows;
    }
}
