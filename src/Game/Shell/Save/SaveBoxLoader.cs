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
        return aSaveBox;
    }

    public static void Write(SaveBox aSaveBox)
    {
        ZelPlayerPrefs.Serialize<SaveBox>(aSaveBox);
        Preferences.SetString(FirstLaunchDateKey, aSaveBox.firstLaunchDate.ToString("o", CultureInfo.InvariantCulture));
        Preferences.Save();
    }
}
