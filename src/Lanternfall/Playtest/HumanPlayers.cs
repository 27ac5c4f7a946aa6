namespace Lanternfall.Playtest;

/// <summary>
/// A simple human-like player: one who knows the level and aims at the winning moments the bot found, but with a
/// human's timing. Each press and release after the start lands off by a reaction error drawn from a normal
/// distribution (<see cref="TimingError"/> seconds wide), and the finger cannot go down and up faster than
/// <see cref="QuickestToggle"/>. Player k draws its errors from seed k and, given games of other seeds, plays the
/// game k seeds past the bot's, so random traffic is not the traffic the plan was found in. The same count of
/// players gives the same rate.
/// </summary>
public static class HumanPlayers
{
    public const double TimingError = 0.12;
    public const double QuickestToggle = 0.12;

    public static HoldSchedule Imitate(HoldSchedule plan, int seed)
    {
        var random = new Random(seed);
        var moments = plan.Toggles.ToArray();
        for (int i = 1; i < moments.Length; i++)
        {
            double aimed = moments[i] + TimingError * Gaussian(random);
            moments[i] = Math.Max(aimed, moments[i - 1] + QuickestToggle);
        }
        return new HoldSchedule(moments);
    }

    /// <summary>The share of <paramref name="count"/> seeded players who win.</summary>
    public static double WinRate(ILevelPlayer player, HoldSchedule plan, int count, SeededPlays seeded = null)
    {
        var tries = Enumerable.Range(1, count).Select(k => (k, Imitate(plan, k))).ToList();
        var outcomes = seeded != null ? seeded(tries) : player.PlayAll(tries.Select(t => t.Item2).ToList());
        return outcomes.Count(o => o.Won) / (double)count;
    }

    static double Gaussian(Random random)
    {
        double u = 1.0 - random.NextDouble(), v = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }
}
