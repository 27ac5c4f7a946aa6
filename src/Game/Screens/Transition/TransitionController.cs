using Zelkova;

namespace Kettlebay;

public delegate void TransitionControllerDelegate();

/// <summary>Controller of the transition screen; other screens cover level changes with it.</summary>
public class TransitionController : ISystem, IController
{
    public event TransitionControllerDelegate EventShowComplete;
    public event TransitionControllerDelegate EventHideComplete;

    [Inject] public Game Game;

    TransitionView _view;
    TransitionControllerDelegate _finishShowingCallback;
    TransitionControllerDelegate _finishHidingCallback;
    TransitionDelegate _showComplete;
    TransitionDelegate _hideComplete;

    internal TransitionView View => _view;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<TransitionView>("Transition", Game.UiRoot);
        _showComplete = ShowCompleteHandler;
        _hideComplete = HideCompleteHandler;
    }

    public void RemovedFromEngine()
    {
        if (_view != null) Lanternfall.Engine.SceneObject.Destroy(_view.SceneObject);
        _view = null;
    }

    /// <summary>Covers the screen at once, with no events and no callbacks.</summary>
    public TransitionController ShowImmediately()
    {
        // A fade still running would otherwise take the cover away again.
        _view.StopFade();
        _view.Active = true;
        _view.Alpha = 1f;
        return this;
    }

    public void Show() => Show(0f);

    /// <summary>
    /// Fades the cover in. A hide still running never completes now, so its one-shot callback is dropped: it would
    /// otherwise run at the end of some later hide that was not asked for it.
    /// </summary>
    public TransitionController Show(float aDelay)
    {
        _finishHidingCallback = null;
        _view.OnShowComplete(_showComplete).Show(aDelay);
        return this;
    }

    /// <summary>Fades the cover out; a show still fading in never reports, and its one-shot callback is dropped.</summary>
    public void Hide()
    {
        _finishShowingCallback = null;
        _view.OnHideComplete(_hideComplete).Hide();
    }

    public TransitionController OnShowComplete(TransitionControllerDelegate aCallback)
    {
        _finishShowingCallback = aCallback;
        return this;
    }

    public TransitionController OnHideComplete(TransitionControllerDelegate aCallback)
    {
        _finishHidingCallback = aCallback;
        return this;
    }

    /// <summary>
    /// Covers the screen at once and says on it what went wrong, in place of the preloader: the game stays here
    /// instead of waiting for ever. The next cover that hides takes the text away.
    /// </summary>
    public TransitionController ShowError(string aText)
    {
        ShowImmediately();
        SetPreloader(false, false);
        _view.SetError(aText);
        return this;
    }

    /// <summary>The cover up, its message gone and the preloader spinning: a load has begun.</summary>
    public TransitionController ShowLoading()
    {
        ShowImmediately();
        _view.SetError(null);
        return SetPreloader(true, false);
    }

    public TransitionController ShowPreloader(bool aVisible) => SetPreloader(aVisible, true);

    public TransitionController ShowPreloaderImmediately(bool aVisible) => SetPreloader(aVisible, false);

    TransitionController SetPreloader(bool aVisible, bool aAnimate)
    {
        var preloader = _view.preloader;
        A.Assert(preloader == null, "No preloader in the Transition screen.");
        if (preloader == null) return this;
        if (aVisible) preloader.Show(aAnimate);
        else preloader.Hide(aAnimate);
        return this;
    }

    void ShowCompleteHandler()
    {
        EventShowComplete?.Invoke();
        OneShot.Take(ref _finishShowingCallback)?.Invoke();
    }

    void HideCompleteHandler()
    {
        _view.SetError(null);
        EventHideComplete?.Invoke();
        OneShot.Take(ref _finishHidingCallback)?.Invoke();
    }
}
