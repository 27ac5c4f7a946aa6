/*
 * Holds the interstitial's place name and three callback slots behind a chainable interface, so
 * screens can register callbacks and ask for an ad. AdWrapper creates it on waking and hands it
 * out through its Interstitial property. IsReady is constantly false, and Show only records the
 * place and logs it.
 */
using Zelkova;

namespace Kettlebay;

/// <summary>The interstitial ad. With no provider it is never ready and its callbacks are kept but never run.</summary>
public class AdInterstitial
{
    const string LogTag = "[AdInterstitial]";

    public delegate void InterstitialDelegate();

    // Failed loads count up here once a provider drives retries.
    int _retryAttempt = 0;
    readonly AdWrapper _wrapper;
    string _placeName;
    float _lastInterstitialTime = -1f;
    InterstitialDelegate _readyCallback;
    InterstitialDelegate _openedCallback;
    InterstitialDelegate _closedCallback;

    public AdInterstitial(AdWrapper aWrapper)
    {
        _wrapper = aWrapper;
        A.Verbose("Initialized.", LogTag);
    }

    public bool IsReady => false;
    public int RetryAttempt => _retryAttempt;
    public float LastInterstitialTime => _lastInterstitialTime;
    public string PlaceName => _placeName;
    internal bool HasCallbacks => _readyCallback != null || _openedCallback != null || _closedCallback != null;
    internal InterstitialDelegate ReadyCallback => _readyCallback;

    public void Request(bool aForce)
    {
    }

    public void Show(string aPlaceName)
    {
        _placeName = aPlaceName;
        A.Verbose("Show on `" + aPlaceName + "` place.", LogTag);
    }

    public void Show() => Show("Unnamed");

    /// <summary>
    /// Records the enum member's own name: InterPlace.LevelFail gives "LevelFail", whereas
    /// InterPlaceTo.String gives "inter_level_fail".
    /// </summary>
    public void Show<T>(T aPlace) where T : struct, Enum => Show(aPlace.ToString());

    /// <summary>
    /// Each slot holds one callback: a second registration replaces the first, and null empties the
    /// slot.
    /// </summary>
    public AdInterstitial OnReady(InterstitialDelegate aCallback) { _readyCallback = aCallback; return this; }
    public AdInterstitial OnOpened(InterstitialDelegate aCallback) { _openedCallback = aCallback; return this; }
    public AdInterstitial OnClosed(InterstitialDelegate aCallback) { _closedCallback = aCallback; return this; }

    /// <summary>
    /// Empties the slots that HasCallbacks checks; a new slot has to be added in both places.
    /// </summary>
    public AdInterstitial ClearCallbacks()
    {
        _readyCallback = _openedCallback = _closedCallback = null;
        return this;
    }
}
