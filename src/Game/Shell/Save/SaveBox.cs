using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>The player's whole persistent state; one preferences key per field, named like the field.</summary>
public class SaveBox
{
    [PlayerPrefs("enableSounds")] public bool enableSounds = true;
    [PlayerPrefs("enableVibro")] public bool enableVibro = true;
    [PlayerPrefs("levelIndex")] public int levelIndex = 0;
    [PlayerPrefs("displayLevelIndex")] public int displayLevelIndex = 1;
    [PlayerPrefs("coins")] public int coins = 0;
    [PlayerPrefs("hasRateUs")] public int hasRateUs = 0;
    [PlayerPrefs("sessionsCount")] public int sessionsCount = 0;
    /// <summary>Stored by <see cref="SaveBoxLoader"/> as a round-trip text; the serializer has no form for dates.</summary>
    [PlayerPrefs("firstLaunchDate")] public DateTime firstLaunchDate = Services.Current.Now;
    [PlayerPrefs("cookieLevelIndex")] public int cookieLevelIndex = 0;
    [PlayerPrefs("leadboardPlace")] public int leadboardPlace = 24;
}
