/*
 * Turns button clicks into EventRestart and EventSkip and fades the two buttons through a
 * ButtonFader each. Initialize builds the faders and the click subscription, which it leaves in
 * the inherited _handlers; the inherited Open and Close do the showing and hiding.
 * GameOverController sets the level and the buttons first, then calls Show.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void GameOverDelegate();

/// <summary>The level-failed panel: the level caption with restart and skip buttons, in the popup look of the screens.</summary>
public class GameOverView : PopupView
{
    public event GameOverDelegate EventRestart;
    public event GameOverDelegate EventSkip;

    public UILabel lblLevel;
    public UIButtonTrigger btnRestart;
    public UIButtonTrigger btnSkip;
    /// <summary>Played as the panel opens (a sound of the game's library; empty for none).</summary>
    public string showSound = "";

    ButtonFader _tweenSkipAlpha;
    ButtonFader _tweenRestartAlpha;
    int _levelValue;
    TriggerDelegate _restartClick;
    TriggerDelegate _skipClick;

    public int LevelValue
    {
        get => _levelValue;
        set
        {
            _levelValue = value;
            lblLevel.Text = Zelkova.ZelNumberText.Of(DebriefingView.CaptionPrefix, value);
        }
    }

    protected override (float, float, float) Timing => (0.5f, 0.5f, 0.25f);
    protected override ButtonFader MainButton => _tweenRestartAlpha;

    public override void Initialize()
    {
        // A second pass would replace the faders and lose the subscription that holds the current
        // click handlers.
        if (_isInitialized) return;
        base.Initialize();
        _tweenRestartAlpha = new ButtonFader(btnRestart);
        _tweenSkipAlpha = new ButtonFader(btnSkip);
        // The event is read at each click, so handlers added to EventRestart later are still
        // reached.
        _restartClick = () => EventRestart?.Invoke();
        _skipClick = () => EventSkip?.Invoke();
        _handlers = new Subscription(
            () => { btnRestart.EventClick += _restartClick; btnSkip.EventClick += _skipClick; },
            () => { btnRestart.EventClick -= _restartClick; btnSkip.EventClick -= _skipClick; });
    }

    public GameOverView Show()
    {
        Open();
        if (!string.IsNullOrEmpty(showSound)) Sounds.Play(showSound);
        return this;
    }

    public GameOverView Hide()
    {
        Close();
        return this;
    }

    public void ShowRestartButton(bool aValue)
    {
        // GameOverController calls this before Show, so the fader may not exist yet.
        Initialize();
        _tweenRestartAlpha.Show(aValue);
    }

    public void ShowSkipButton(bool aValue)
    {
        Initialize();
        _tweenSkipAlpha.Show(aValue);
    }
}
