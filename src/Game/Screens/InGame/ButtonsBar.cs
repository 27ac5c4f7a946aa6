namespace Kettlebay;

public delegate void ButtonsBarDelegate();

/// <summary>The HUD's bar with the restart button.</summary>
public class ButtonsBar : HudPart
{
    public event ButtonsBarDelegate EventRestart;

    public UIButtonTrigger btnRestart;

    bool _isHasHandlers;
    TriggerDelegate _restartClick;

    public void Show()
    {
        if (!_isHasHandlers)
        {
            _restartClick ??= RestartClickHandler;
            btnRestart.EventClick += _restartClick;
            _isHasHandlers = true;
        }
        SlideIn();
    }

    public void Hide()
    {
        if (_isHasHandlers)
        {
            btnRestart.EventClick -= _restartClick;
            _isHasHandlers = false;
        }
        SlideOut();
    }

    void RestartClickHandler() => EventRestart?.Invoke();
}
