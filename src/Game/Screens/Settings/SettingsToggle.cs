/*
 * Displays one on/off value and reports clicks without changing it. A click raises EventChange
 * with this switch, and the listener replies with SetValue, which animates; assigning Value sets
 * the look directly. Both end in UpdateVisual, which picks the matching entry of the states array
 * and applies its icon, knob position and track alpha.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void SettingsToggleDelegate(SettingsToggle aToggle);

/// <summary>One switch of the settings screen: a track, a symbol and a knob; a click asks for a change.</summary>
public class SettingsToggle : UIElement
{
    public enum State { On = 0, Off = 1 }

    /// <summary>How the switch looks in one state.</summary>
    public struct StateItem
    {
        public State state;
        public float togglePosition;
        public float backgroundAlpha;
        public string iconSpriteName;
    }

    public event SettingsToggleDelegate EventChange;

    public UISprite sprBackground;
    public UISprite sprIcon;
    public UISprite sprToggle;
    /// <summary>
    /// Searched by the state field, so the order of entries does not matter; of two entries for one
    /// state, the first is used.
    /// </summary>
    public StateItem[] states = Array.Empty<StateItem>();

    UIButtonTrigger _trigger;
    bool _value;
    TweenHandle _tweenBackgroundAlpha;
    TweenHandle _tweenTogglePosition;
    TriggerDelegate _click;

    /// <summary>The switch's value; writing it updates the look at once.</summary>
    public bool Value
    {
        get => _value;
        set
        {
            _value = value;
            UpdateVisual(false);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        _trigger = GetComponent<UIButtonTrigger>();
        // The value stays as it is here, so a click with no listener leaves the switch unchanged.
        _click = () => EventChange?.Invoke(this);
        if (_trigger != null) _trigger.EventClick += _click;
    }

    protected override void OnDestroyed()
    {
        if (_trigger != null) _trigger.EventClick -= _click;
    }

    public void SetValue(bool aValue)
    {
        _value = aValue;
        UpdateVisual(true);
    }

    public void UpdateVisual(bool aAnimate)
    {
        var state = _value ? State.On : State.Off;
        // If no entry matches, these defaults are applied: no icon name, knob at x = 0 and a track
        // alpha of 0.
        var item = default(StateItem);
        foreach (var entry in states)
            if (entry.state == state)
            {
                item = entry;
                break;
            }
        sprIcon.SpriteName = item.iconSpriteName;
        var knob = new Vector3(item.togglePosition, -2f, 0f);
        // Stopped on both paths, because a tween still running would overwrite the values set
        // directly below.
        _tweenBackgroundAlpha.Kill();
        _tweenTogglePosition.Kill();
        if (aAnimate)
        {
            _tweenBackgroundAlpha = sprBackground.DoAlpha(item.backgroundAlpha, 0.25f).Recycled();
            _tweenTogglePosition = sprToggle.DoPosition(knob, 0.25f).SetEase(Ease.OutSine).Recycled();
            return;
        }
        // Drops the handles of the tweens just stopped, so that the fields refer to none while the
        // look is set directly.
        _tweenBackgroundAlpha = _tweenTogglePosition = default;
        sprBackground.Alpha = item.backgroundAlpha;
        sprToggle.Transform.LocalPosition = knob;
    }
}
