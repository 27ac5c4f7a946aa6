using System.Globalization;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The level-complete screen: pays the reward (50 coins, or the roller's multiple after a watched video), flies
/// the coins into the HUD's counter, advances both level counters and loads the next level behind the transition.
/// </summary>
public class DebriefingController : ISystem, IController, IPopupScreen, IExecuteSystem
{
    const int _defaultReward = 50;
    const int _denomination = 10;

    [Inject] public Game Game;
    [Inject] public LevelManager LevelManager;

    DebriefingView _view;
    FlyingCoinsController _coins;
    InGameController _ingame;
    Subscription _isHasHandlers;
    SaveBox _saveBox;
    int _totalReward;
    bool _wasRewarded;
    PendingSave _winSave;

    DebriefingDelegate _claimHandler;
    DebriefingDelegate _noThanksHandler;
    FlyingCoinDelegate _spawnCoinHandler;
    FlyingCoinDelegate _collectCoinHandler;
    FlyingCoinDelegate _coinsLanded;
    Action _showNoThanks;
    Action _payReward;
    Action _showInterAfter;
    Action _coverAndLoad;
    Action _loadLevel;
    RewardedOffer _claimOffer;
    AdRewarded.RewardedDelegate _rewardedSuccess;
    AdRewarded.RewardedDelegate _rewardedClosed;
    AdInterstitial.InterstitialDelegate _interBeforeClosed;
    AdInterstitial.InterstitialDelegate _interAfterClosed;
    float _shownFactor = float.NaN;
    LevelManagerDelegate _prepareTexts;

    public DebriefingView View => _view;
    public bool IsShowing => _view != null && _view.Active;
    public PopupView Popup => _view;
    public int TotalReward => _totalReward;

    /// <summary>Set by a rewarded video watched to the end (tests stand in for the video).</summary>
    internal bool WasRewarded
    {
        get => _wasRewarded;
        set => _wasRewarded = value;
    }

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<DebriefingView>("Debriefing", Game.UiRoot);
        var menu = ZelEngine.Get<Menu>();
        _coins = menu.GetController<FlyingCoinsController>();
        _ingame = menu.GetController<InGameController>();
        _saveBox = new SaveBox();

        _claimHandler = ClaimHandler;
        _noThanksHandler = NoThanksHandler;
        _isHasHandlers = new Subscription(
            () => { _view.EventClaim += _claimHandler; _view.EventNoThanks += _noThanksHandler; },
            () => { _view.EventClaim -= _claimHandler; _view.EventNoThanks -= _noThanksHandler; });
        _spawnCoinHandler = SpawnCoinHandler;
        _collectCoinHandler = CollectCoinHandler;
        _coinsLanded = () => ZelDelayed.Post(0.5f, _showInterAfter, this);
        _showNoThanks = () => _view.ShowNoThanksButton(true);
        _payReward = PayReward;
        _showInterAfter = ShowInterAfter;
        _coverAndLoad = () => LevelChange.Cover(LevelManager, 0f, _loadLevel);
        _loadLevel = LoadLevel;
        _winSave = new PendingSave(WriteWin);
        _winSave.Attach();
        _claimOffer = new RewardedOffer(_view.btnClaim);
        if (_view.roller != null)
        {
            foreach (var item in _view.roller.factors) RollerText(item.coef);
            RollerText(1f);
        }
        _rewardedSuccess = () => _wasRewarded = true;
        _rewardedClosed = () =>
        {
            _view.ShowNoThanksButton(false);
            CollectReward();
        };
        _interBeforeClosed = ShowInternal;
        _interAfterClosed = LoadNextLevel;

        if (_coins != null)
        {
            _coins.EventCoinSpawn += _spawnCoinHandler;
            _coins.EventCoinCollect += _collectCoinHandler;
        }
        _prepareTexts = PrepareTexts;
        if (LevelManager != null) LevelManager.EventFinishLoading += _prepareTexts;
    }

    /// <summary>
    /// The texts a level's end shows and reports, made as the level loads: its caption, its analytics event and every
    /// total the coin counter passes on its way to the largest reward. So a first win of a level allocates none.
    /// </summary>
    void PrepareTexts()
    {
        SaveBoxLoader.Load(_saveBox);
        int level = _saveBox.displayLevelIndex;
        ZelNumberText.Of(DebriefingView.CaptionPrefix, level);
        StatsWrapper.Prepare(TrackId.LevelCompleted, "level", level);
        StatsWrapper.Prepare(TrackId.LevelFailed, "level", level);
        float factor = 1f;
        if (_view.roller != null) foreach (var item in _view.roller.factors) factor = System.Math.Max(factor, item.coef);
        int most = (int)MathF.Round(factor * _defaultReward, MidpointRounding.AwayFromZero);
        for (int total = 0; total <= most; total++) ZelNumberText.Of((int)System.Math.Min(int.MaxValue, (long)_saveBox.coins + total));
    }

    public void RemovedFromEngine()
    {
        _winSave.Detach();
        if (LevelManager != null) LevelManager.EventFinishLoading -= _prepareTexts;
        if (_coins != null)
        {
            _coins.EventCoinSpawn -= _spawnCoinHandler;
            _coins.EventCoinCollect -= _collectCoinHandler;
        }
        _coins = null;
        ObjectFactory.DestroyView(ref _view);
    }

    /// <summary>Starts the screen when a level is won.</summary>
    public void Show()
    {
        // A video watched for an earlier win must not multiply this one.
        _wasRewarded = false;
        _totalReward = _defaultReward;
        SaveBoxLoader.Load(_saveBox);
        // From here the win is owed to the record: a game left before the coins land still keeps it.
        _winSave.Hold();
        ShowInterBeforeOrGameWin();
        Services.Haptics.Play(HapticPattern.Success);
    }

    public void Hide()
    {
        RemoveHandlers();
        _view.Hide();
    }

    public void Execute()
    {
        if (_view == null || !_view.roller.IsAnimate) return;
        float factor = _view.roller.GetFactor();
        // The label changes only with the factor, so the swinging pointer makes no string per frame.
        if (factor == _shownFactor) return;
        _shownFactor = factor;
        _view.roller.SetValue(RollerText(factor));
    }

    // The roller's few multiples, each made once: its swinging label makes no string.
    readonly Dictionary<float, string> _rollerTexts = new();

    string RollerText(float factor)
    {
        if (!_rollerTexts.TryGetValue(factor, out var text))
            _rollerTexts[factor] = text = "+" + (factor * _defaultReward).ToString(CultureInfo.InvariantCulture);
        return text;
    }

    void ShowInterBeforeOrGameWin()
    {
        var interstitial = AdWrapper.Interstitial;
        if (interstitial == null || !interstitial.IsReady)
        {
            ShowInternal();
            return;
        }
        interstitial.ClearCallbacks().OnClosed(_interBeforeClosed);
        interstitial.Show(InterPlaceTo.String(InterPlace.LevelBetween));
    }

    void ShowInternal()
    {
        AddHandlers();
        _totalReward = _defaultReward;
        _view.RewardValue = _defaultReward;
        SaveBoxLoader.Load(_saveBox);
        _view.LevelValue = _saveBox.displayLevelIndex;
        if (LevelTitle.CaptionOrNull is string caption) _view.lblLevel.Text = caption;
        StatsWrapper.Track(TrackId.LevelCompleted, "level", _saveBox.displayLevelIndex);
        _view.ShowNoThanksButton(false);

        _claimOffer.Arm();
        ZelDelayed.Post(3f, _showNoThanks, this);

        _view.roller.Reset();
        _view.roller.Animate(true);
        _shownFactor = float.NaN;
        _ingame?.Show();
        _ingame?.ShowRestartButton(false);
        _view.Show();
        Services.Haptics.Play(HapticPattern.Success);
    }

    void AddHandlers() => _isHasHandlers.On();

    void RemoveHandlers() => _isHasHandlers.Off();

    void ClaimHandler()
    {
        if (_claimOffer.RefuseIfNotReady()) return;
        RemoveHandlers();
        _view.ShowClaimButton(false);
        _view.roller.Animate(false);
        RewardedOffer.Play(RewardPlaceTo.String(RewardPlace.DebriefingCoins), _rewardedSuccess, _rewardedClosed);
    }

    void NoThanksHandler()
    {
        RemoveHandlers();
        _view.ShowClaimButton(false);
        _view.ShowNoThanksButton(false);
        _view.roller.Animate(false);
        CollectReward();
    }

    void CollectReward()
    {
        _totalReward = _defaultReward;
        float wait = 0.25f;
        if (_wasRewarded)
        {
            _totalReward = (int)MathF.Round(_view.roller.GetFactor() * _defaultReward, MidpointRounding.AwayFromZero);
            _view.RewardValue = _totalReward;
            wait = 2f;
        }
        ZelDelayed.Post(wait, _payReward, this);
    }

    void PayReward()
    {
        if (_ingame != null)
        {
            _ingame.SetCashValue(_saveBox.coins);
            _ingame.ShowCashBar(true);
        }
        var target = _ingame?.GetCashBarPosition() ?? System.Numerics.Vector3.Zero;
        if (_coins == null)
        {
            _coinsLanded();
            return;
        }
        _coins.SpawnCoins(_view.RewardValue / _denomination, _view.GetCoinsIconPosition(), target).OnComplete(_coinsLanded);
    }

    void SpawnCoinHandler() => _view.RewardValue = 0;

    void CollectCoinHandler()
    {
        if (_ingame != null) _ingame.Cash += _denomination;
    }

    void ShowInterAfter()
    {
        SaveBoxLoader.Load(_saveBox);
        var interstitial = AdWrapper.Interstitial;
        if (_saveBox.displayLevelIndex == 1 && !_wasRewarded && interstitial != null && interstitial.IsReady)
        {
            interstitial.ClearCallbacks().OnClosed(_interAfterClosed);
            interstitial.Show(InterPlaceTo.String(InterPlace.LevelBetween));
            return;
        }
        LoadNextLevel();
    }

    void LoadNextLevel()
    {
        _ingame?.ShowCashBar(false);
        Hide();
        _winSave.Commit();
        ZelDelayed.Post(0.5f, _coverAndLoad, this);
    }

    /// <summary>Pays the reward into the record and moves both counters past the level won.</summary>
    void WriteWin()
    {
        SaveBoxLoader.Load(_saveBox);
        // Saturating: a purse at the int limit (a hand-edited save) must not wrap round to a debt.
        _saveBox.coins = (int)System.Math.Min(int.MaxValue, (long)_saveBox.coins + _totalReward);
        LevelChange.AdvancePastLevelInPlay(LevelManager, _saveBox);
        SaveBoxLoader.Write(_saveBox);
    }

    void LoadLevel() => LevelChange.LoadSavedOrRandom(LevelManager, _saveBox);
}
