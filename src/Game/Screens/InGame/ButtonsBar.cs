namespace Kettlebay;

public delegate void ButtonsBarDelegate();

/// <summary>The HUD's bar with the restart button.</summary>
public class ButtonsBar : HudPart
{
    public event ButtonsBarDelegate EventRestart;

    public UIButtonTrigger btnRestart;

    Subscription _isHasHandlers;

    /// <summary>How many handlers listen to the restart (one, however often the bar was shown).</summary>
    internal int RestartListeners => EventRestart?.GetInvocationList().Length ?? 0;
    TriggerDelegate _restartClick;

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        _restartClick = RestartClickHandler;
        _isHasHandlers = new Subscription(() => btnRestart.EventClick += _restartClick, () => btnRestart.EventClick -= _restartClick);
    }

    public void Show()
    {
        Initialize();
        _isHasHandlers.On();
        SlideIn();
    }

    public void Hide()
    {
        _isHasHandlers?.Off();
        SlideOut();
    }

    void RestartClickHandler() => EventRestart?.Invoke();
}
