namespace Lanternfall.Playtest;

/// <summary>
/// A simple human-like player: one who knows the level and aims at the winning moments the bot found, but with a
/// human's timing. Each press and release after the start lands off by a reaction error drawn from a normal
/// distribution (<see cref="TimingError"/> seconds wide), and the finger cannot go down and up faster than
/// <see cref="QuickestToggle"/>. Seeded, so the same count of players gives the same rate.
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
    public static double WinRate(ILevelPlayer player, HoldSchedule plan, int count)
    {
        var tries = Enumerable.Range(1, count).Select(seed => Imitate(plan, seed)).ToList();
        return player.PlayAll(tries).Count(o => o.Won) / (double)count;
    }

    static double Gaussian(Random random)
    {
        double u = 1.0 - random.NextDouble(), v = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }
}
