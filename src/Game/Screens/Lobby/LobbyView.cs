using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void LobbyDelegate();

/// <summary>
/// The screen before each level: a top bar with the level caption slides down, a bottom bar slides up and the
/// whole view fades in over the loaded level, which waits for the first tap.
/// </summary>
public class LobbyView : ResizableView
{
    public event LobbyDelegate EventSettings;

    public UIWidget top;
    public UIWidget bottom;
    public UILabel lblLevel;
    public UILabel lblHint;
    public UIButtonTrigger btnSettings;

    int _currentLevel;
    TweenHandle _tweenTop;
    TweenHandle _tweenBottom;
    TweenHandle _tweenAlpha;
    Subscription _isHasHandlers;
    bool _isHiding;
    TriggerDelegate _settingsClick;
    Action _hidden;

    public int CurrentLevel
    {
        get => _currentLevel;
        set
        {
            _currentLevel = value;
            lblLevel.Text = Zelkova.ZelNumberText.Of("Level ", value);
        }
    }

    /// <summary>A caption of the level's own in place of its number.</summary>
    public string Caption
    {
        set => lblLevel.Text = value;
    }

    public string Hint
    {
        get => lblHint.Text;
        set => lblHint.Text = value;
    }

    float V => Widget.Height;
    float BottomRest => bottom.Height / 2f - V / 2f - 20f;
    float BottomAway => -V / 2f - bottom.Height / 2f;
    float TopRest => V / 2f - top.Height / 2f + 10f;
    float TopAway => top.Height / 2f + V / 2f;

    public LobbyView Show()
    {
        _settingsClick ??= SettingsClickHandler;
        _isHasHandlers ??= new Subscription(() => btnSettings.EventClick += _settingsClick, () => btnSettings.EventClick -= _settingsClick);
        _isHasHandlers.On();
        // Shown already (the level's start and the bootstrap both show it): sliding in again would flicker.
        if (Active && !_isHiding) return this;
        _isHiding = false;
        Active = true;
        _tweenBottom.Kill();
        _tweenBottom = bottom.DoPosition(new Vector3(0f, BottomAway, 0f), new Vector3(0f, BottomRest, 0f), 0.5f).SetEase(Ease.OutCubic).Recycled();
        _tweenTop.Kill();
        _tweenTop = top.DoPosition(new Vector3(0f, TopAway, 0f), new Vector3(0f, TopRest, 0f), 0.5f).SetEase(Ease.OutCubic).Recycled();
        _tweenAlpha.Kill();
        _tweenAlpha = Widget.DoAlpha(0f, 1f, 0.5f).SetEase(Ease.OutSine).Recycled();
        return this;
    }

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        // Made as the view wakes, so the first tap (which hides the lobby) allocates nothing.
        _hidden = () =>
        {
            _isHiding = false;
            Active = false;
        };
    }

    public LobbyView Hide()
    {
        Initialize();
        _isHasHandlers?.Off();
        _isHiding = true;
        _tweenBottom.Kill();
        _tweenBottom = bottom.DoPosition(new Vector3(0f, BottomAway, 0f), 0.5f).SetEase(Ease.OutCubic).Recycled();
        _tweenTop.Kill();
        _tweenTop = top.DoPosition(new Vector3(0f, TopAway, 0f), 0.5f).SetEase(Ease.OutCubic).Recycled();
        _tweenAlpha.Kill();
        _tweenAlpha = Widget.DoAlpha(0f, 0.5f).SetEase(Ease.OutCubic).OnComplete(_hidden).Recycled();
        return this;
    }

    /// <summary>The bars jump to their rest positions, even in the middle of a slide.</summary>
    public override void UpdateVisual(Vector2 aSize, float aScale)
    {
        _tweenBottom.Kill();
        _tweenTop.Kill();
        bottom.Transform.LocalPosition = new Vector3(0f, BottomRest, 0f);
        top.Transform.LocalPosition = new Vector3(0f, TopRest, 0f);
    }

    void SettingsClickHandler() => EventSettings?.Invoke();
}
