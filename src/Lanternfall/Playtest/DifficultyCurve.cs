namespace Lanternfall.Playtest;

/// <summary>
/// A level's difficulty from its human-like win rate, 1 (everyone wins) to 10 (no one does), and the checks on the
/// shipped list's curve: the first level won by almost every player, a rising trend, and the genre's saw-tooth
/// allowed (a breather after a hard level) but no level easier than the one two before it.
/// </summary>
public static class DifficultyCurve
{
    /// <summary>The first level's win rate must be at least this.</summary>
    public const double FirstLevelWinRate = 0.9;
    /// <summary>
    /// How much easier than the level two before a level may measure and still pass: a win rate from 48 players is
    /// good to about ±7 %, which is 0.6 on this scale, so a smaller dip is noise.
    /// </summary>
    public const double Tolerance = 0.6;

    public static double Of(double winRate) => Math.Round(1 + 9 * (1 - winRate), 1);

    /// <summary>What is wrong with the curve; empty when it holds.</summary>
    public static List<string> Check(IReadOnlyList<double> winRates)
    {
        var faults = new List<string>();
        if (winRates.Count == 0) return faults;
        if (winRates[0] < FirstLevelWinRate)
            faults.Add($"level 1 is won by {winRates[0]:P0} of players; it should be won by at least {FirstLevelWinRate:P0}");
        var difficulty = winRates.Select(Of).ToArray();
        if (difficulty.Length >= 3 && Slope(difficulty) <= 0)
            faults.Add($"the difficulty does not rise over the list (trend {Slope(difficulty):+0.00;-0.00} a level)");
        for (int i = 2; i < difficulty.Length; i++)
            if (difficulty[i] < difficulty[i - 2] - Tolerance)
                faults.Add($"level {i + 1} (difficulty {difficulty[i]:0.0}) is easier than level {i - 1} two before it ({difficulty[i - 2]:0.0})");
        return faults;
    }

    /// <summary>The least-squares slope of the difficulties over their level numbers.</summary>
    public static double Slope(IReadOnlyList<double> values)
    {
        double n = values.Count, meanX = (n - 1) / 2, meanY = values.Average();
        double num = 0, den = 0;
        for (int i = 0; i < values.Count; i++)
        {
            num += (i - meanX) * (values[i] - meanY);
            den += (i - meanX) * (i - meanX);
        }
        return den == 0 ? 0 : num / den;
    }
}
