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

    public static Window[] Measure(ILevelPlayer player, HoldSchedule schedule, double step = DefaultStep, double reach = DefaultReach)
    {
        var tries = new List<(int Index, double Offset, HoldSchedule Schedule)>();
        var moments = schedule.Toggles;
        int steps = (int)Math.Round(reach / step);
        for (int i = 1; i < moments.Count; i++)
            for (int k = -steps; k <= steps; k++)
            {
                if (k == 0) continue;
                double moved = moments[i] + k * step;
                bool fits = moved > moments[i - 1] + ScheduleSearch.MinGap && (i + 1 >= moments.Count || moved < moments[i + 1] - ScheduleSearch.MinGap);
                if (fits) tries.Add((i, k * step, schedule.With(i, moved)));
            }
        var outcomes = player.PlayAll(tries.Select(t => t.Schedule).ToList());
        var won = new HashSet<(int, int)>();
        for (int t = 0; t < tries.Count; t++)
            if (outcomes[t].Won) won.Add((tries[t].Index, (int)Math.Round(tries[t].Offset / step)));
        var windows = new Window[moments.Count - 1];
        for (int i = 1; i < moments.Count; i++)
        {
            int earlier = 0, later = 0;
            while (earlier < steps && won.Contains((i, -(earlier + 1)))) earlier++;
            while (later < steps && won.Contains((i, later + 1))) later++;
            windows[i - 1] = new Window(i, moments[i], earlier * step, later * step);
        }
        return windows;
    }

    /// <summary>
    /// The schedule with each moment moved to the middle of its window, where a player has the most room both
    /// ways; a moment that would pass a neighbour stays. The windows of the result are estimated as centred.
    /// </summary>
    public static (HoldSchedule Schedule, Window[] Windows) Centre(HoldSchedule schedule, Window[] windows)
    {
        var moments = schedule.Toggles.ToArray();
        var centred = new Window[windows.Length];
        for (int w = 0; w < windows.Length; w++)
        {
            var window = windows[w];
            int i = window.Index;
            double moved = moments[i] + (window.Later - window.Earlier) / 2;
            bool fits = moved > moments[i - 1] + ScheduleSearch.MinGap && (i + 1 >= moments.Length || moved < moments[i + 1] - ScheduleSearch.MinGap);
            if (fits) moments[i] = moved;
            double half = window.Width / 2;
            centred[w] = fits ? window with { Moment = moved, Earlier = half, Later = half } : window;
        }
        return (new HoldSchedule(moments), centred);
    }
}
