using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// F5 reloads the current level from its file, with the templates it places, and starts it again from the lobby,
/// so an author sees an edit at once. The new file is built first, away from the world: when it does not load, the
/// running level stays and the reason shows on screen until a reload succeeds.
/// </summary>
public class LevelHotReload : Behaviour
{
    public Key reloadKey = Key.F5;

    LevelManager _levels;
    ReloadErrorView _errorView;
    bool _reloading;
    LevelManagerDelegate _finished;

    /// <summary>The reason the last reload was refused, or null.</summary>
    public string LastError { get; private set; }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(reloadKey)) Reload();
    }

    /// <summary>
    /// Reloads the level now, or tries again the level whose load failed (the cover says why); false when there is
    /// neither, one is on its way, or the file does not load.
    /// </summary>
    public bool Reload()
    {
        _levels ??= GetComponent<Game>()?.LevelManager;
        var library = ContentLibrary.Current;
        if (_levels == null || library == null || _reloading) return false;
        bool retry = !_levels.IsLevelLoaded;
        if (retry && _levels.IsBusy) return false;
        string name = retry ? _levels.FailedScene : _levels.LastScene;
        if (name == null) return false;
        library.ForgetTemplates();
        try { library.CheckScene(name); }
        catch (ContentException e)
        {
            LastError = e.Message;
            EngineLog.Error($"F5: level {name} was not reloaded: {e.Message}");
            ShowError(e.Message);
            return false;
        }
        LastError = null;
        if (_errorView != null) _errorView.Active = false;
        EngineLog.Info($"F5: reloading level {name}");
        _reloading = true;
        _finished ??= () => { _levels.EventFinishLoading -= _finished; _reloading = false; };
        _levels.EventFinishLoading += _finished;
        var menu = ZelEngine.Get<Menu>();
        foreach (var screen in menu.Controllers)
            if (screen is not TransitionController) screen.Hide();
        LevelChange.Cover(_levels, 0f, () =>
        {
            if (retry) _levels.LoadLevel(name);
            else _levels.UnloadCurrentAndLoad(name);
        });
        return true;
    }

    void ShowError(string message)
    {
        var game = GetComponent<Game>();
        _errorView ??= ObjectFactory.CreateScreenView<ReloadErrorView>("ReloadError", game.UiRoot);
        _errorView.Active = true;
        _errorView.Show(message);
    }
}
