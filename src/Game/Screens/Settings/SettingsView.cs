using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void SettingsDelegate();

/// <summary>The settings popup: sound and vibration switches, rate us, close and the version label.</summary>
public class SettingsView : ResizableView
{
    public event SettingsDelegate EventClose;
    public event SettingsDelegate EventRateUs;
    public event SettingsToggleDelegate EventToggleSounds;
    public event SettingsToggleDelegate EventToggleVibro;

    public UIWidget top;
    public UIWidget popup;
    public UISprite background;
    public UILabel lblVersion;
    public UIButtonTrigger btnClose;
    public UIButtonTrigger btnRateUs;
    public SettingsToggle toggleSounds;
    public SettingsToggle toggleVibro;

    bool _isHasHandlers;
    PopupTweens _tweens;
    ButtonFader _closeFader;
    TriggerDelegate _closeClick;
    TriggerDelegate _rateUsClick;
    SettingsToggleDelegate _soundsChange;
    SettingsToggleDelegate _vibroChange;

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        _tweens = new PopupTweens(this, background, popup, top, 0.75f, 0.25f, 0.1f);
        _closeFader = new ButtonFader(btnClose);
        _closeClick = () => EventClose?.Invoke();
        _rateUsClick = () => EventRateUs?.Invoke();
        _soundsChange = t => EventToggleSounds?.Invoke(t);
        _vibroChange = t => EventToggleVibro?.Invoke(t);
    }

    public SettingsView Show()
    {
        Initialize();
        if (!_isHasHandlers)
        {
            btnClose.EventClick += _closeClick;
            btnRateUs.EventClick += _rateUsClick;
            toggleSounds.EventChange += _soundsChange;
            toggleVibro.EventChange += _vibroChange;
            _isHasHandlers = true;
        }
        Active = true;
        _closeFader.Reveal();
        _tweens.Show();
        return this;
    }

    public SettingsView Hide()
    {
        Initialize();
        if (_isHasHandlers)
        {
            btnClose.EventClick -= _closeClick;
            btnRateUs.EventClick -= _rateUsClick;
            toggleSounds.EventChange -= _soundsChange;
            toggleVibro.EventChange -= _vibroChange;
            _isHasHandlers = false;
        }
        _tweens.Hide();
        return this;
    }

    public void SetVersion(string aValue) => lblVersion.Text = aValue;

    public override void UpdateVisual(Vector2 aSize, float aScale)
    {
        Initialize();
        _tweens.Layout(aSize.X);
    }
}
