namespace Kettlebay;

public delegate void ButtonsBarDelegate();

/// <summary>The HUD's bar with the restart button.</summary>
public class ButtonsBar : HudPart
{
    public event ButtonsBarDelegate EventRestart;

    public UIButtonTrigger btnRestart;

    bool _isHasHandlers;

    /// <summary>How many handlers listen to the restart (one, however often the bar was shown).</summary>
    internal int RestartListeners => EventRestart?.GetInvocationList().Length ?? 0;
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
