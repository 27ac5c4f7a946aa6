using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The level-failed screen: restart the level, or from the second level on skip it through a rewarded video
/// (never ready here, so the skip only says so and restart follows two seconds later).
/// </summary>
public class GameOverController : ISystem, IController, IPopupScreen
{
    [Inject] public Game Game;
    [Inject] public LevelManager LevelManager;

    GameOverView _view;
    Subscription _hasHandlers;
    SaveBox _saveBox;
    bool _wasRewarded;
    PendingSave _skipSave;

    GameOverDelegate _restartHandler;
    GameOverDelegate _skipHandler;
    Action _showRestart;
    Action _continueRestart;
    Action _coverAndReload;
    Action _reload;
    Action _coverAndSkip;
    Action _skip;
    RewardedOffer _skipOffer;
    AdRewarded.RewardedDelegate _rewardedSuccess;
    AdRewarded.RewardedDelegate _rewardedClosed;
    AdInterstitial.InterstitialDelegate _interClosed;

    public GameOverView View => _view;
    public bool IsShowing => _view != null && _view.Active;
    public PopupView Popup => _view;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<GameOverView>("GameOver", Game.UiRoot);
        _saveBox = new SaveBox();
        _restartHandler = RestartHandler;
        _skipHandler = SkipHandler;
        _hasHandlers = new Subscription(
            () => { _view.EventRestart += _restartHandler; _view.EventSkip += _skipHandler; },
            () => { _view.EventRestart -= _restartHandler; _view.EventSkip -= _skipHandler; });
        _showRestart = () => _view.ShowRestartButton(true);
        _continueRestart = ContinueRestart;
        _coverAndReload = () => LevelChange.Cover(LevelManager, 0.25f, _reload);
        _reload = () => LevelManager.UnloadCurrentAndLoad(LevelManager.LastScene);
        _coverAndSkip = () => LevelChange.Cover(LevelManager, 0f, _skip);
        _skip = Skip;
        _skipOffer = new RewardedOffer(_view.btnSkip);
        _rewardedSuccess = () => _wasRewarded = true;
        _rewardedClosed = RewardedClosed;
        _interClosed = () => _continueRestart();
        _skipSave = new PendingSave(WriteSkip);
        _skipSave.Attach();
    }

    public void RemovedFromEngine()
    {
        _skipSave.Detach();
        ObjectFactory.DestroyView(ref _view);
        _saveBox = null;
    }

    public void Show()
    {
        _wasRewarded = false;
        AddHandlers();
        SaveBoxLoader.Load(_saveBox);
        _view.LevelValue = _saveBox.displayLevelIndex;
        if (LevelTitle.CaptionOrNull is string caption) _view.lblLevel.Text = caption;
        StatsWrapper.Track(TrackId.LevelFailed, "level", _saveBox.displayLevelIndex);
        if (_saveBox.displayLevelIndex < 2)
        {
            _view.ShowRestartButton(true);
            _view.ShowSkipButton(false);
        }
        else
        {
            _view.ShowRestartButton(false);
            _view.ShowSkipButton(true);
            _skipOffer.Arm();
            ZelDelayed.Post(2f, _showRestart, this);
        }
        _view.Show();
        Services.Haptics.Play(HapticPattern.Failure);
    }

    public void Hide()
    {
        RemoveHandlers();
        _view.Hide();
    }

    void AddHandlers() => _hasHandlers.On();

    void RemoveHandlers() => _hasHandlers.Off();

    void RestartHandler()
    {
        RemoveHandlers();
        _view.ShowSkipButton(false);
        _view.ShowRestartButton(false);
        Hide();
        RestartLevel();
    }

    void SkipHandler()
    {
        if (_skipOffer.RefuseIfNotReady()) return;
        RemoveHandlers();
        _view.ShowSkipButton(false);
        RewardedOffer.Play(RewardPlaceTo.String(RewardPlace.FailSkipLevel), _rewardedSuccess, _rewardedClosed);
    }

    void RewardedClosed()
    {
        _view.ShowRestartButton(false);
        _view.Hide();
        if (_wasRewarded) SkipLevel();
        else RestartLevel();
    }

    void RestartLevel()
    {
        var interstitial = AdWrapper.Interstitial;
        if (interstitial != null && interstitial.IsReady && _saveBox.displayLevelIndex >= 2)
        {
            interstitial.ClearCallbacks().OnClosed(_interClosed);
            interstitial.Show(InterPlaceTo.String(InterPlace.LevelFail));
            return;
        }
        _continueRestart();
    }

    void ContinueRestart() => ZelDelayed.Post(0.25f, _coverAndReload, this);

    /// <summary>What a skip video watched to the end starts (tests stand in for the video).</summary>
    internal void SkipLevel()
    {
        // The skip is earned once the video is watched: a game left before the cover has the next level.
        _skipSave.Hold();
        ZelDelayed.Post(0.25f, _coverAndSkip, this);
    }

    /// <summary>
    /// On to the next level as the debriefing moves on: both counters advance, and past the end of the list
    /// <c>levelIndex</c> stays at <c>TotalLevels</c> while a random level loads.
    /// </summary>
    void Skip()
    {
        A.Log("GameOverController SkipLevel _saveBox.levelIndex=" + _saveBox.levelIndex);
        _skipSave.Commit();
        LevelChange.LoadSavedOrRandom(LevelManager, _saveBox);
    }

    void WriteSkip()
    {
        SaveBoxLoader.Load(_saveBox);
        LevelChange.AdvancePastLevelInPlay(LevelManager, _saveBox);
        SaveBoxLoader.Write(_saveBox);
    }
}
