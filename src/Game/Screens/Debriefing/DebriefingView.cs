using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

public delegate void DebriefingDelegate();

/// <summary>
/// The level-complete panel: the level caption, the reward with its coin icon, the multiplier roller and the
/// claim and no-thanks buttons, in the popup look of the screens.
/// </summary>
public class DebriefingView : PopupView
{
    public event DebriefingDelegate EventClaim;
    public event DebriefingDelegate EventNoThanks;

    public RollerEnlarger roller;
    public UISprite coins;
    public UILabel lblReward;
    public UILabel lblLevel;
    public UIButtonTrigger btnClaim;
    public UIButtonTrigger btnNoThanks;
    /// <summary>Played as the panel opens (a sound of the game's library; empty for none).</summary>
    public string showSound = "";

    ButtonFader _tweenNoThanks;
    ButtonFader _tweenClaim;
    float _rewardValue;
    float _displayRewardValue;
    bool _isAnimate;
    int _levelValue;
    int _shownReward = int.MinValue;
    TriggerDelegate _claimClick;
    TriggerDelegate _noThanksClick;

    /// <summary>The caption's text before the level number.</summary>
    public const string CaptionPrefix = "level ";

    public int LevelValue
    {
        get => _levelValue;
        set
        {
            _levelValue = value;
            lblLevel.Text = Zelkova.ZelNumberText.Of(CaptionPrefix, value);
        }
    }

    public int RewardValue
    {
        get => (int)MathF.Round(_rewardValue, MidpointRounding.AwayFromZero);
        set
        {
            _rewardValue = MathF.Max(value, 0);
            _isAnimate = true;
        }
    }

    protected override (float, float, float) Timing => (0.75f, 0.5f, 0.25f);
    protected override ButtonFader MainButton => _tweenClaim;
    // The claim only says the video is not ready: a key takes the reward, once "No thanks" is offered.
    protected override ButtonFader KeyButton => _tweenNoThanks;

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        _tweenClaim = new ButtonFader(btnClaim);
        _tweenNoThanks = new ButtonFader(btnNoThanks);
        _claimClick = () => EventClaim?.Invoke();
        _noThanksClick = () => EventNoThanks?.Invoke();
        _handlers = new Subscription(
            () => { btnClaim.EventClick += _claimClick; btnNoThanks.EventClick += _noThanksClick; },
            () => { btnClaim.EventClick -= _claimClick; btnNoThanks.EventClick -= _noThanksClick; });
    }

    public DebriefingView Show()
    {
        Open();
        if (!string.IsNullOrEmpty(showSound)) Sounds.Play(showSound);
        return this;
    }

    public DebriefingView Hide()
    {
        Close();
        return this;
    }

    public void ShowClaimButton(bool aVisible)
    {
        Initialize();
        _tweenClaim.Show(aVisible);
    }

    public void ShowNoThanksButton(bool aVisible)
    {
        Initialize();
        _tweenNoThanks.Show(aVisible);
    }

    /// <summary>
    /// The coin icon's centre in the space of the UI root, where flying coins move. Measured on screen, so the
    /// panel's fit to a narrow screen is taken into account.
    /// </summary>
    public Vector3 GetCoinsIconPosition()
    {
        var r = coins.RectInRoot();
        return new Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f);
    }

    protected override void OnFrame()
    {
        if (!_isAnimate) return;
        _displayRewardValue = ZelMath.Lerp(_displayRewardValue, _rewardValue, Time.FixedDeltaTime * 4f);
        if (ZelMath.Equal(_displayRewardValue, _rewardValue, 0.1f))
        {
            _isAnimate = false;
            _displayRewardValue = _rewardValue;
        }
        int shown = (int)MathF.Round(_displayRewardValue, MidpointRounding.AwayFromZero);
        if (shown == _shownReward) return;
        _shownReward = shown;
        lblReward.Text = Zelkova.ZelNumberText.Of(shown);
    }
}
