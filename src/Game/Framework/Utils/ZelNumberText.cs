using System.Globalization;

namespace Zelkova;

/// <summary>
/// The text of a whole number for a counting label, kept once made: a label that counts through the same numbers
/// again (a reward, the coin total on the next level) makes no new string. 4096 texts are kept, each number in the
/// slot of its low bits, so 0 to 4095 stay for good and a large total keeps its neighbourhood until a number 4096
/// away takes the slot.
/// </summary>
public static class ZelNumberText
{
    const int Slots = 4096;
    static readonly int[] KeptValues = new int[Slots];
    static readonly string[] KeptTexts = new string[Slots];

    static readonly Dictionary<(string, int), string> Captions = new();

    /// <summary>
    /// <paramref name="aPrefix"/> followed by the number ("level 12"), kept once made: a screen that names its
    /// level again makes no string. A long session that meets new numbers for good lets the kept ones go at once.
    /// </summary>
    public static string Of(string aPrefix, int value)
    {
        lock (KeptTexts)
        {
            if (Captions.TryGetValue((aPrefix, value), out var caption)) return caption;
            if (Captions.Count >= 256) Captions.Clear();
        }
        string made = aPrefix + Of(value);
        lock (KeptTexts) Captions[(aPrefix, value)] = made;
        return made;
    }

    public static string Of(int value)
    {
        int slot = value & (Slots - 1);
        // Labels are set on the main thread; the lock keeps a value and its text together should two threads ask.
        lock (KeptTexts)
        {
            var text = KeptTexts[slot];
            if (text != null && KeptValues[slot] == value) return text;
            text = value.ToString(CultureInfo.InvariantCulture);
            KeptValues[slot] = value;
            KeptTexts[slot] = text;
            return text;
        }
    }
}
