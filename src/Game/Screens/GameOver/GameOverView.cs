using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void GameOverDelegate();

/// <summary>The level-failed panel: the level caption with restart and skip buttons, in the popup look of the screens.</summary>
public class GameOverView : ResizableView
{
    public event GameOverDelegate EventRestart;
    public event GameOverDelegate EventSkip;

    public UIWidget top;
    public UIWidget popup;
    public UISprite background;
    public UILabel lblLevel;
    public UIButtonTrigger btnRestart;
    public UIButtonTrigger btnSkip;
    /// <summary>Played as the panel opens (a sound of the game's library; empty for none).</summary>
    public string showSound = "";

    PopupTweens _tweens;
    ButtonFader _tweenSkipAlpha;
    ButtonFader _tweenRestartAlpha;
    int _levelValue;
    bool _isHasHandlers;
    TriggerDelegate _restartClick;
    TriggerDelegate _skipClick;

    public int LevelValue
    {
        get => _levelValue;
        set
        {
            _levelValue = value;
            lblLevel.Text = string.Format("level {0}", value);
        }
    }

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        _tweens = new PopupTweens(this, background, popup, top, 0.5f, 0.5f, 0.25f);
        _tweenRestartAlpha = new ButtonFader(btnRestart);
        _tweenSkipAlpha = new ButtonFader(btnSkip);
        _restartClick = () => EventRestart?.Invoke();
        _skipClick = () => EventSkip?.Invoke();
    }

    public GameOverView Show()
    {
        Initialize();
        if (!_isHasHandlers)
        {
            btnRestart.EventClick += _restartClick;
            btnSkip.EventClick += _skipClick;
            _isHasHandlers = true;
        }
        Active = true;
        _tweenRestartAlpha.Reveal();
        _tweens.Show();
        if (!string.IsNullOrEmpty(showSound)) Sounds.Play(showSound);
        return this;
    }

    public GameOverView Hide()
    {
        Initialize();
        if (_isHasHandlers)
        {
            btnRestart.EventClick -= _restartClick;
            btnSkip.EventClick -= _skipClick;
            _isHasHandlers = false;
        }
        _tweens.Hide();
        return this;
    }

    public void ShowRestartButton(bool aValue)
    {
        Initialize();
        _tweenRestartAlpha.Show(aValue);
    }

    public void ShowSkipButton(bool aValue)
    {
        Initialize();
        _tweenSkipAlpha.Show(aValue);
    }

    public override void UpdateVisual(Vector2 aSize, float aScale)
    {
        Initialize();
        _tweens.Layout(aSize.X);
    }
}
