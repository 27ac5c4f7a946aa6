/*
 * Relays the clicks of the settings popup as events and holds no setting itself. Initialize
 * creates the relaying delegates and puts a subscription in the inherited _handlers field that
 * attaches or detaches them together. The controller listens to the four events, fills the
 * switches and the label, and opens or closes the popup through Show and Hide.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void SettingsDelegate();

/// <summary>The settings popup: sound and vibration switches, rate us, close and the version label.</summary>
public class SettingsView : PopupView
{
    public event SettingsDelegate EventClose;
    public event SettingsDelegate EventRateUs;
    public event SettingsToggleDelegate EventToggleSounds;
    public event SettingsToggleDelegate EventToggleVibro;

    public UILabel lblVersion;
    public UIButtonTrigger btnClose;
    public UIButtonTrigger btnRateUs;
    public SettingsToggle toggleSounds;
    public SettingsToggle toggleVibro;

    ButtonFader _closeFader;
    TriggerDelegate _closeClick;
    TriggerDelegate _rateUsClick;
    SettingsToggleDelegate _soundsChange;
    SettingsToggleDelegate _vibroChange;

    protected override (float, float, float) Timing => (0.75f, 0.25f, 0.1f);
    protected override ButtonFader MainButton => _closeFader;

    public override void Initialize()
    {
        // A second run would build another fader and replace the subscription that can detach the
        // handlers already attached.
        if (_isInitialized) return;
        base.Initialize();
        _closeFader = new ButtonFader(btnClose);
        // The event is read at click time, so listeners may come and go after this; with none, the
        // click does nothing.
        _closeClick = () => EventClose?.Invoke();
        _rateUsClick = () => EventRateUs?.Invoke();
        // Passes the clicked switch on, so that the listener can call SetValue on it.
        _soundsChange = t => EventToggleSounds?.Invoke(t);
        _vibroChange = t => EventToggleVibro?.Invoke(t);
        _handlers = new Subscription(() =>
        {
            btnClose.EventClick += _closeClick;
            btnRateUs.EventClick += _rateUsClick;
            toggleSounds.EventChange += _soundsChange;
            toggleVibro.EventChange += _vibroChange;
        }, () =>
        {
            btnClose.EventClick -= _closeClick;
            btnRateUs.EventClick -= _rateUsClick;
            toggleSounds.EventChange -= _soundsChange;
            toggleVibro.EventChange -= _vibroChange;
        });
    }

    public SettingsView Show()
    {
        Open();
        return this;
    }

    public SettingsView Hide()
    {
        Close();
        return this;
    }

    public void SetVersion(string aValue) => lblVersion.Text = aValue;
}
