/*
 * Owns the notice view: AddedToEngine creates it and subscribes to its completion event, callers
 * set the text and then call Show, and when the view's fade ends CompleteHandler switches it off
 * until the next notice.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>Shows one-line notices: <c>SetDescription(text).Show()</c>.</summary>
public class PopupNotifyController : ISystem, IController
{
    [Inject] public Game Game;

    PopupNotifyView _view;
    PopupNotifyDelegate _completeHandler;

    internal PopupNotifyView View => _view;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<PopupNotifyView>("PopupNotify", Game.UiRoot);
        _completeHandler = CompleteHandler;
        _view.EventComplete += _completeHandler;
    }

    public void RemovedFromEngine()
    {
        if (_view == null) return;
        _view.EventComplete -= _completeHandler;
        SceneObject.Destroy(_view.SceneObject);
        _view = null;
    }

    public PopupNotifyController SetDescription(string aValue)
    {
        _view.SetDescription(aValue);
        return this;
    }

    public void Show()
    {
        // Switched on before the animation starts, because CompleteHandler leaves the view
        // inactive after each finished notice.
        _view.Active = true;
        _view.Show();
    }

    public void Hide() { }

    void CompleteHandler() => _view.Active = false;
}
