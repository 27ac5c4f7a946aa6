using System.Globalization;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>Reads and writes the save record; a write is flushed to disk before it returns.</summary>
public static class SaveBoxLoader
{
    const string FirstLaunchDateKey = "firstLaunchDate";

    public static SaveBox Load(SaveBox aSaveBox = null)
    {
        aSaveBox ??= new SaveBox();
        ZelPlayerPrefs.Deserialize<SaveBox>(aSaveBox);
        // A store from a version that never wrote the date keeps the record's own value.
        string stored = Preferences.GetString(FirstLaunchDateKey, null);
        if (!string.IsNullOrEmpty(stored))
        {
            if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) aSaveBox.firstLaunchDate = date;
            else Preferences.Refuse(FirstLaunchDateKey, "a date");
        }
        RefuseOutOfRange(aSaveBox);
        return aSaveBox;
    }

    /// <summary>
    /// Numbers no play can reach (a hand-edited or damaged save) would show as "Level -3" or a debt: each costs a
    /// warning naming its key (the file is copied aside first) and takes the nearest value the game can use.
    /// </summary>
    static void RefuseOutOfRange(SaveBox aSaveBox)
    {
        if (aSaveBox.displayLevelIndex < 1)
        {
            aSaveBox.displayLevelIndex = (int)System.Math.Clamp((long)aSaveBox.levelIndex + 1, 1, int.MaxValue);
            Preferences.Refuse("displayLevelIndex", "a level number from 1", $"{aSaveBox.displayLevelIndex} (one past levelIndex)");
        }
        if (aSaveBox.coins < 0)
        {
            Preferences.Refuse("coins", "a number of coins from 0");
            aSaveBox.coins = 0;
        }
        if (aSaveBox.sessionsCount < 0)
        {
            Preferences.Refuse("sessionsCount", "a count from 0");
            aSaveBox.sessionsCount = 0;
        }
    }

    public static void Write(SaveBox aSaveBox)
    {
        ZelPlayerPrefs.Serialize<SaveBox>(aSaveBox);
        Preferences.SetString(FirstLaunchDateKey, aSaveBox.firstLaunchDate.ToString("o", CultureInfo.InvariantCulture));
        Preferences.Save();
    }
}
