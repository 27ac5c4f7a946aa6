/*
 * Fills the lobby view anew on each Show from the save record and the level's title, then lets the
 * view animate itself. AddedToEngine has to run first, since it makes the view, the save box and
 * the delegates used later. Opening the settings hides the lobby and passes Show as the callback
 * that brings it back.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>The lobby before each level: the level caption from the save record, or the level's own title and tip
/// (<see cref="LevelTitle"/>); its settings button stays hidden.</summary>
public class LobbyController : ISystem, IController
{
    [Inject] public Game Game;

    LobbyView _view;
    SaveBox _saveBox;
    Subscription _isHasHandlers;
    LobbyDelegate _settingsHandler;
    Action _settingsClosed;
    string _defaultHint;

    public LobbyView View => _view;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<LobbyView>("Lobby", Game.UiRoot);
        _saveBox = new SaveBox();
        _settingsHandler = SettingsHandler;
        _isHasHandlers = new Subscription(() => _view.EventSettings += _settingsHandler, () => _view.EventSettings -= _settingsHandler);
        _settingsClosed = Show;
        // Read before any Show replaces it, so a level without a hint gets the template's text
        // back.
        _defaultHint = _view.Hint;
    }

    public void RemovedFromEngine()
    {
        ObjectFactory.DestroyView(ref _view);
    }

    public void Show()
    {
        _isHasHandlers.On();
        SaveBoxLoader.Load(_saveBox);
        _view.CurrentLevel = _saveBox.displayLevelIndex;
        var title = LevelTitle.Current;
        // Caption and CurrentLevel write the same label, so the caption must come second to
        // replace the number.
        if (title?.caption is { Length: > 0 } caption) _view.Caption = caption;
        _view.Hint = title?.hint is { Length: > 0 } hint ? hint : _defaultHint;
        _view.btnSettings.SceneObject.SetActive(false);
        _view.Show();
    }

    public void Hide()
    {
        _isHasHandlers.Off();
        _view.Hide();
    }

    void SettingsHandler()
    {
        var menu = ZelEngine.Get<Menu>();
        Hide();
        menu.GetController<TouchStickController>()?.SetEnable(false).OnTouch(null);
        menu.GetController<SettingsController>()?.OnNext(_settingsClosed).Show();
    }
}
