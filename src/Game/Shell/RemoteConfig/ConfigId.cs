namespace Kettlebay;

/// <summary>Remote settings the game knows; the member name is the remote key.</summary>
public enum ConfigId
{
    InterDebrief = 0,
    /// <summary>Two integers joined by '/': the interstitial pause switch (> 0 on) and the pause in seconds.</summary>
    InterSetup = 1,
    InterFromLvl = 2,
}
