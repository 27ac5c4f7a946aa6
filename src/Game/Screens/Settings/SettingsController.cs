/*
 * Links the settings view to the save record. Show turns the handlers on, loads the record, sets
 * both switches and the version label from current data, and opens the view. A clicked switch only
 * asks for a change; the handlers here flip the record, update the switch and write the record.
 * Closing runs the opener's callback after a short delay, while rate us hides this popup and hands
 * over to the rating controller, which brings it back.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The settings popup opened from the lobby: its switches write the save record at every flip; closing it runs
/// the opener's one-time callback.
/// </summary>
public class SettingsController : ISystem, IController, IPopupScreen
{
    [Inject] public Game Game;

    SettingsView _view;
    Subscription _isHasHandlers;
    /// <summary>
    /// One instance is loaded at each Show and then edited in place, so a flip starts from the
    /// loaded values.
    /// </summary>
    SaveBox _saveBox;
    Action _nextCallback;

    SettingsDelegate _closeHandler;
    SettingsDelegate _rateUsHandler;
    SettingsToggleDelegate _soundsHandler;
    SettingsToggleDelegate _vibroHandler;
    Action _runNext;
    Action<int> _rateUsDone;

    public SettingsView View => _view;
    public bool IsShowing => _view != null && _view.Active;
    public PopupView Popup => _view;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<SettingsView>("Settings", Game.UiRoot);
        _saveBox = new SaveBox();
        _closeHandler = CloseHandler;
        _rateUsHandler = RateUsHandler;
        _soundsHandler = SoundsHandler;
        _vibroHandler = VibroHandler;
        _isHasHandlers = new Subscription(() =>
        {
            _view.EventClose += _closeHandler;
            _view.EventRateUs += _rateUsHandler;
            _view.EventToggleSounds += _soundsHandler;
            _view.EventToggleVibro += _vibroHandler;
        }, () =>
        {
            _view.EventClose -= _closeHandler;
            _view.EventRateUs -= _rateUsHandler;
            _view.EventToggleSounds -= _soundsHandler;
            _view.EventToggleVibro -= _vibroHandler;
        });
        _runNext = () => OneShot.Take(ref _nextCallback)?.Invoke();
        // The star count is ignored. Coming back through Show loads the record again and turns the
        // handlers on again.
        _rateUsDone = _ => Show();
    }

    public void RemovedFromEngine()
    {
        ObjectFactory.DestroyView(ref _view);
    }

    public SettingsController OnNext(Action aCallback)
    {
        _nextCallback = aCallback;
        return this;
    }

    public void Show()
    {
        AddHandlers();
        SaveBoxLoader.Load(_saveBox);
        // Assigning Value sets the look without animation, since the popup is only now opening;
        // the flip handlers use SetValue, which animates.
        _view.toggleSounds.Value = _saveBox.enableSounds;
        _view.toggleVibro.Value = _saveBox.enableVibro;
        var content = ContentLibrary.Current;
        // A question mark takes the place of the build number when there is no content library or
        // the version asset cannot be loaded.
        string build = content != null && content.TryLoad<BuildVersion>(BuildVersion.ResourcePath, out var version) ? version.value : "?";
        _view.SetVersion("Ver " + Application.Version + " (build " + build + ")");
        _view.Show();
    }

    public void Hide() => _view.Hide();

    void AddHandlers() => _isHasHandlers.On();

    void RemoveHandlers() => _isHasHandlers.Off();

    void CloseHandler()
    {
        RemoveHandlers();
        Hide();
        ZelDelayed.Call(0.25f, _runNext, this);
    }

    void SoundsHandler(SettingsToggle aToggle)
    {
        // The record decides, not the switch: if it holds true, it becomes false, the switch moves
        // to off, and the record is written with the new value.
        _saveBox.enableSounds = !_saveBox.enableSounds;
        aToggle.SetValue(_saveBox.enableSounds);
        SaveBoxLoader.Write(_saveBox);
    }

    void VibroHandler(SettingsToggle aToggle)
    {
        _saveBox.enableVibro = !_saveBox.enableVibro;
        aToggle.SetValue(_saveBox.enableVibro);
        SaveBoxLoader.Write(_saveBox);
    }

    void RateUsHandler()
    {
        Hide();
        RemoveHandlers();
        // The opener's callback is not taken here, so it outlives the visit to the rating popup
        // and runs when the settings are closed later.
        ZelEngine.Get<Menu>().GetController<RateUsController>()?.OnNext(_rateUsDone).Show();
    }
}
