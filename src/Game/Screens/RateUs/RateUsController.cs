/*
 * Takes the rating popup from opening to the opener's callback. Show turns the view's handlers on
 * and holds the maybe-later button back for a while. A rating of at least one star plays a smile
 * and leads to Rated after a delay, while maybe-later goes straight to Close. Both routes end in
 * Close, which hides the view and then runs the callback given to OnNext.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The rating popup: a rating of four or five stars asks the platform's rating request; closing runs the
/// opener's one-time callback with the stars last submitted.
/// </summary>
public class RateUsController : ISystem, IController, IPopupScreen
{
    const string NoStarText = "Tap on a star to rate us :)";

    [Inject] public Game Game;

    RateUsView _view;
    Subscription _isHasHandlers;
    SaveBox _saveBox;
    Action<int> _nextCallback;
    DelayedCall _maybeLaterCall;
    int _startsSelected;

    RateUsRateDelegate _rateHandler;
    RateUsDelegate _maybeLaterHandler;
    Action _showMaybeLater;
    Action _rated;
    Action _runNext;

    public RateUsView View => _view;
    public bool IsShowing => _view != null && _view.Active;
    public PopupView Popup => _view;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<RateUsView>("RateUs", Game.UiRoot);
        _saveBox = new SaveBox();
        _rateHandler = RateHandler;
        _maybeLaterHandler = MaybeLaterHandler;
        _isHasHandlers = new Subscription(
            () => { _view.EventRate += _rateHandler; _view.EventMaybeLater += _maybeLaterHandler; },
            () => { _view.EventRate -= _rateHandler; _view.EventMaybeLater -= _maybeLaterHandler; });
        _showMaybeLater = () => _view.ShowMaybeLaterButton(true);
        _rated = Rated;
        // The star count is read when this runs, not when the lambda is built, so the callback
        // gets the current value.
        _runNext = () => OneShot.Take(ref _nextCallback)?.Invoke(_startsSelected);
    }

    public void RemovedFromEngine()
    {
        ObjectFactory.DestroyView(ref _view);
    }

    public RateUsController OnNext(Action<int> aCallback)
    {
        _nextCallback = aCallback;
        return this;
    }

    public void Show()
    {
        SaveBoxLoader.Load(_saveBox);
        AddHandlers();
        _view.Reset();
        _view.ShowMaybeLaterButton(false);
        _maybeLaterCall = ZelDelayed.Call(2.5f, _showMaybeLater, this);
        _view.Show();
    }

    public void Hide() => _view.Hide();

    void AddHandlers() => _isHasHandlers.On();

    void RemoveHandlers() => _isHasHandlers.Off();

    void RateHandler(int aStars)
    {
        _startsSelected = aStars;
        // The handlers stay on in this branch, so the player can still pick a star and press the
        // button again.
        if (aStars == 0)
        {
            ZelEngine.Get<Menu>().GetController<PopupNotifyController>()?.SetDescription(NoStarText).Show();
            return;
        }
        // A call still waiting would bring the maybe-later button in while the smile plays.
        _maybeLaterCall?.Kill();
        _maybeLaterCall = null;
        // Off before the 1.25 s wait, so that a second press cannot submit another rating
        // meanwhile.
        RemoveHandlers();
        _view.SpawnSmile(aStars);
        ZelDelayed.Call(1.25f, _rated, this);
    }

    /// <summary>
    /// A start scene without the rating stand-in skips the request but still closes: the popup and the settings
    /// under it must not stay open for good.
    /// </summary>
    void Rated()
    {
        _view.Hide();
        if (_startsSelected >= 4)
        {
            var popup = RateUsPopup.Current;
            if (popup != null) popup.Show();
            else A.Warning("No RateUsPopup in the scene; the rating request is skipped.", "[RateUs]");
        }
        // Close repeats the hide and the handler removal because MaybeLaterHandler reaches it with
        // neither done.
        Close();
    }

    void MaybeLaterHandler() => Close();

    void Close()
    {
        RemoveHandlers();
        _view.Hide();
        ZelDelayed.Call(0.25f, _runNext, this);
    }
}
