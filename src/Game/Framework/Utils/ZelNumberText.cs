using System.Globalization;

namespace Zelkova;

/// <summary>
/// The text of a whole number for a counting label, kept once made: a label that counts through the same numbers
/// again (a reward, the coin total on the next level) makes no new string. Only 0 to 4095 are kept, so the cache
/// stays small; other numbers are formatted each time.
/// </summary>
public static class ZelNumberText
{
    static readonly string[] Kept = new string[4096];

    public static string Of(int value)
    {
        if ((uint)value >= (uint)Kept.Length) return value.ToString(CultureInfo.InvariantCulture);
        return Kept[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
