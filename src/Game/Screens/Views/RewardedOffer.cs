using Zelkova;

namespace Kettlebay;

/// <summary>
/// A screen's button that offers a rewarded video: it shows loading until a video is ready, tells the player
/// when tapped too early, and plays the video with the screen's callbacks.
/// </summary>
public sealed class RewardedOffer
{
    const string NotReadyText = "Sorry, AD video not ready yet!";

    readonly UIButtonTrigger _button;
    readonly AdRewarded.RewardedDelegate _ready;

    public RewardedOffer(UIButtonTrigger aButton)
    {
        _button = aButton;
        _ready = () => _button.IsLoading = false;
    }

    /// <summary>Shows the button loading until a video is ready.</summary>
    public void Arm()
    {
        var rewarded = AdWrapper.Rewarded;
        bool ready = rewarded != null && rewarded.IsReady;
        _button.IsLoading = !ready;
        if (!ready) rewarded?.OnReady(_ready);
    }

    /// <summary>True when the tap came before a video was ready; the player is told so.</summary>
    public bool RefuseIfNotReady()
    {
        if (!_button.IsLoading) return false;
        ZelEngine.Get<Menu>().GetController<PopupNotifyController>()?.SetDescription(NotReadyText).Show();
        return true;
    }

    /// <summary>Plays a ready video for <paramref name="aPlaceName"/>; with none ready nothing happens.</summary>
    public static void Play(string aPlaceName, AdRewarded.RewardedDelegate aSuccess, AdRewarded.RewardedDelegate aClosed)
    {
        var rewarded = AdWrapper.Rewarded;
        if (rewarded == null || !rewarded.IsReady) return;
        rewarded.ClearCallbacks().OnSuccess(aSuccess).OnClosed(aClosed);
        rewarded.Show(aPlaceName);
    }
}
