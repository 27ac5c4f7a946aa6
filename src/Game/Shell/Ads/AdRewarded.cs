/*
 * Holds the rewarded video's place name, reward flag and six callback slots behind a chainable
 * interface. AdWrapper creates it on waking, and RewardedOffer is a caller: it checks IsReady,
 * registers a ready callback while there is no video, and otherwise clears the slots, sets its own
 * and calls Show. Since IsReady is constantly false, that path stops at the ready check.
 */
using Zelkova;

namespace Kettlebay;

/// <summary>The rewarded video. With no provider it is never ready, never pays out, and never runs a callback.</summary>
public class AdRewarded
{
    const string LogTag = "[AdRewarded]";

    public delegate void RewardedDelegate();

    RewardedDelegate _readyCallback;
    RewardedDelegate _openedCallback;
    RewardedDelegate _closedCallback;
    RewardedDelegate _successCallback;
    RewardedDelegate _clickCallback;
    RewardedDelegate _failureCallback;
    bool _isRewardedSuccess;
    readonly AdWrapper _wrapper;
    string _placeName;
    // Failed loads count up here once a provider drives retries.
    int _retryAttempt = 0;

    public AdRewarded(AdWrapper aWrapper)
    {
        _wrapper = aWrapper;
        A.Verbose("Initialized.", LogTag);
        // Asks for a video at once, as a forced request; here that only writes a log line.
        Request(true);
    }

    public bool IsReady => false;
    public int RetryAttempt => _retryAttempt;
    public bool IsGotReward => _isRewardedSuccess;
    public string PlaceName => _placeName;
    /// <summary>
    /// Must list the same six slots as ClearCallbacks, or a leftover callback would go unreported.
    /// </summary>
    internal bool HasCallbacks =>
        _readyCallback != null || _openedCallback != null || _closedCallback != null ||
        _successCallback != null || _clickCallback != null || _failureCallback != null;
    internal RewardedDelegate ReadyCallback => _readyCallback;

    public void Request(bool aForce) => A.Verbose(string.Format("Request, isForce: {0}", aForce), LogTag);

    public void Show(string aPlaceName)
    {
        _placeName = aPlaceName;
        // Reset on each show, so a reward from an earlier video cannot count for this one.
        _isRewardedSuccess = false;
        A.Verbose("Show on `" + aPlaceName + "`.", LogTag);
    }

    public void Show() => Show("Unnamed");

    public void Show<T>(T aPlace) where T : struct, Enum => Show(aPlace.ToString());

    /// <summary>
    /// One callback per slot, so the last caller wins: when two screens register OnReady in turn,
    /// only the second one's callback is kept.
    /// </summary>
    public AdRewarded OnReady(RewardedDelegate aCallback) { _readyCallback = aCallback; return this; }
    public AdRewarded OnOpened(RewardedDelegate aCallback) { _openedCallback = aCallback; return this; }
    public AdRewarded OnClosed(RewardedDelegate aCallback) { _closedCallback = aCallback; return this; }
    public AdRewarded OnSuccess(RewardedDelegate aCallback) { _successCallback = aCallback; return this; }
    public AdRewarded OnFailure(RewardedDelegate aCallback) { _failureCallback = aCallback; return this; }
    public AdRewarded OnClick(RewardedDelegate aCallback) { _clickCallback = aCallback; return this; }

    /// <summary>
    /// Drops the ready callback too, so a screen still waiting for a video has to register again
    /// afterwards.
    /// </summary>
    public AdRewarded ClearCallbacks()
    {
        _readyCallback = _openedCallback = _closedCallback = _successCallback = _clickCallback = _failureCallback = null;
        return this;
    }
}
