using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The HUD controller: level numbers and progress, the coin counter (the target of flying coins) and the restart
/// button, which reloads the level behind the transition screen.
/// </summary>
public class InGameController : ISystem, IController
{
    [Inject] public Game Game;
    [Inject] public LevelManager LevelManager;

    InGameView _view;
    SaveBox _saveBox;
    Subscription _isHasHandlers;
    ButtonsBarDelegate _restartHandler;
    Action _reload;
    AdInterstitial.InterstitialDelegate _reloadAfterAd;

    public InGameView View => _view;
    public bool IsShowing => _view != null && _view.Active;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<InGameView>("InGame", Game.UiRoot);
        _saveBox = new SaveBox();
        _restartHandler = RestartHandler;
        _isHasHandlers = new Subscription(() => _view.buttonsBar.EventRestart += _restartHandler, () => _view.buttonsBar.EventRestart -= _restartHandler);
        _reload = () => LevelManager.UnloadCurrentAndLoad(LevelManager.LastScene);
        _reloadAfterAd = Reload;
    }

    public void RemovedFromEngine()
    {
        ObjectFactory.DestroyView(ref _view);
    }

    public void Show()
    {
        bool wasShowing = IsShowing;
        SaveBoxLoader.Load(_saveBox);
        CurrentLevel = _saveBox.displayLevelIndex;
        NextLevel = _saveBox.displayLevelIndex + 1;
        // A level with a title of its own is not the saved level: the saved numbers would misname it.
        if (LevelTitle.CaptionOrNull != null) _view.levelProgress.HideNumbers();
        _view.Active = true;
        ShowRestartButton(true);
        SetCashValue(_saveBox.coins);
        // The counter slides in with the HUD; on a HUD already on screen (the debriefing shows it again) it stays put.
        if (!wasShowing || !_view.cashBar.IsShown) _view.cashBar.Show(true);
    }

    public void Hide() => _view.Active = false;

    public float Cash
    {
        get => _view.cashBar.Value;
        set => _view.cashBar.Value = value;
    }

    public InGameController SetCashValue(float aValue)
    {
        _view.cashBar.SetValue(aValue);
        return this;
    }

    /// <summary>Slides the coin counter in or out; one already on a HUD on screen is left where it is.</summary>
    public InGameController ShowCashBar(bool aVisible)
    {
        // Sliding it in again would flicker the counter just as the reward's coins fly to it.
        if (aVisible && IsShowing && _view.cashBar.IsShown) return this;
        _view.cashBar.Show(aVisible);
        return this;
    }

    public int CurrentLevel
    {
        get => _view.levelProgress.CurrentLevel;
        set => _view.levelProgress.CurrentLevel = value;
    }

    public int NextLevel
    {
        get => _view.levelProgress.NextLevel;
        set => _view.levelProgress.NextLevel = value;
    }

    public float LevelProgress
    {
        get => _view.levelProgress.Progress;
        set => _view.levelProgress.Progress = value;
    }

    public InGameController SetProgress(float aValue)
    {
        _view.levelProgress.SetProgress(aValue);
        return this;
    }

    /// <summary>
    /// Shows or hides the restart bar. The handler is subscribed once however often the bar is shown: the fail
    /// path hides only the view, so a second show must not add it again.
    /// </summary>
    public InGameController ShowRestartButton(bool aVisible)
    {
        if (aVisible)
        {
            _view.buttonsBar.Show();
            _isHasHandlers.On();
        }
        else
        {
            _view.buttonsBar.Hide();
            _isHasHandlers.Off();
        }
        return this;
    }

    public InGameController ShowProgressBar(bool aVisible)
    {
        _view.levelProgress.Show(aVisible);
        return this;
    }

    /// <summary>The coin icon of the cash bar in the space of the UI root, where flying coins move.</summary>
    public Vector3 GetCashBarPosition()
    {
        var cashBar = _view.cashBar.Transform;
        var position = cashBar.LocalPosition + new Vector3(30f, 0f, 0f);
        for (var t = cashBar.Parent; t != null; t = t.Parent)
        {
            position += t.LocalPosition;
            if (t == _view.Transform) break;
        }
        return position;
    }

    void RestartHandler()
    {
        var menu = ZelEngine.Get<Menu>();
        menu.GetController<TouchStickController>()?.SetEnable(false).SetVisible(false).Reset();
        UIManager.Current?.GetController<TouchPanelCanvas>()?.Hide();
        menu.GetController<HealthBarController>()?.Hide();
        ShowRestartButton(false);
        ShowProgressBar(false);

        var interstitial = AdWrapper.Interstitial;
        if (interstitial == null || !interstitial.IsReady || _saveBox.displayLevelIndex < 2)
        {
            Reload();
            return;
        }
        interstitial.ClearCallbacks().OnClosed(_reloadAfterAd);
        interstitial.Show(InterPlace.LevelRestart);
    }

    void Reload() => LevelChange.Cover(LevelManager, 0.25f, _reload);
}
