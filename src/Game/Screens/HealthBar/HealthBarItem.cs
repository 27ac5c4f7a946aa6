using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// One bar: the fill jumps to a new value while a second, trailing fill follows it along <see cref="fillCurve"/>;
/// a player's bar blinks its background when low.
/// </summary>
public class HealthBarItem : UIElement
{
    public int offset = 16;
    public float width = 168f;
    public UISprite background;
    public UISprite fill;
    public UISprite previousFill;
    public float fillDuration = 0.25f;
    public AnimationCurve fillCurve = new(Array.Empty<Keyframe>());
    public float activateBlinkPercent = 0.2f;
    public float blinkInterval = 0.25f;
    public Color defaultColor = Color.White;
    public Color[] blinkColors = Array.Empty<Color>();
    public VisualItem[] visuals = Array.Empty<VisualItem>();

    HealthBarKind _kind = HealthBarKind.Player;
    float _value = 1f;
    float _visualValue = 1f;
    float _prevValue = 1f;
    float _maxValue = 1f;
    float _time;
    bool _isAnimate;
    float _blinkInterval;
    int _blinkIndex;
    bool _isBlink;

    internal bool IsBlink => _isBlink;
    internal bool IsAnimate => _isAnimate;
    internal HealthBarKind Kind => _kind;

    public Vector3 Position
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public float MaxValue
    {
        set
        {
            _maxValue = value;
            UpdateVisual();
        }
    }

    /// <summary>Sets the value at once, trailing fill included.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = _visualValue = value;
            _isBlink = IsLow(value);
            UpdateVisual();
        }
    }

    /// <summary>The fill jumps to the value; the trailing fill follows over <see cref="fillDuration"/>.</summary>
    public void SetValue(float aValue)
    {
        _isBlink = IsLow(aValue);
        _isAnimate = true;
        _time = 0f;
        _prevValue = _value;
        _value = aValue;
        UpdateVisual();
    }

    public void SetKind(HealthBarKind aKind)
    {
        _kind = aKind;
        if (visuals == null) return;
        for (int i = 0; i < visuals.Length; i++)
        {
            if (visuals[i] == null || visuals[i].kind != aKind) continue;
            if (background != null) background.Color = defaultColor;
            if (fill != null) fill.SpriteName = visuals[i].spriteName;
            return;
        }
    }

    bool IsLow(float aValue) => _kind == HealthBarKind.Player && Share(aValue) < activateBlinkPercent;

    /// <summary>
    /// How full the bar is, 0 to 1. Without a maximum above 0 the bar is empty or full (0 / 0 made the fill's width
    /// NaN); a value beyond the maximum fills it, and one below 0 empties it, rather than drawing past the track.
    /// </summary>
    float Share(float aValue)
    {
        float share = _maxValue > 0f && float.IsFinite(_maxValue) ? aValue / _maxValue : aValue > 0f ? 1f : 0f;
        return float.IsNaN(share) ? 0f : System.Math.Clamp(share, 0f, 1f);
    }

    int FillWidth(float aValue) => (int)MathF.Round(offset + width * Share(aValue), MidpointRounding.ToEven);

    void UpdateVisual()
    {
        if (fill != null) fill.Width = FillWidth(_value);
        if (previousFill != null) previousFill.Width = FillWidth(_visualValue);
        if (!_isBlink && background != null) background.Color = defaultColor;
    }

    // A bar without a curve would leave its trailing fill behind for good; it follows linearly instead.
    float FillProgress(float aTime) =>
        fillCurve != null && fillCurve.Length > 0 ? fillCurve.Evaluate(aTime) : System.Math.Clamp(aTime, 0f, 1f);

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_isAnimate)
        {
            _time += dt;
            float t = fillDuration > 0f ? _time / fillDuration : 1f;
            _visualValue = Zelkova.ZelMath.Lerp(_prevValue, _value, FillProgress(t));
            if (_time >= fillDuration) _isAnimate = false;
            UpdateVisual();
        }

        // Blinking needs at least one colour; without one the background keeps its colour.
        if (_isBlink && blinkColors != null && blinkColors.Length > 0)
        {
            _blinkInterval += dt;
            if (_blinkInterval > blinkInterval)
            {
                _blinkIndex++;
                if (_blinkIndex >= blinkColors.Length) _blinkIndex = 0;
                if (background != null) background.Color = blinkColors[_blinkIndex];
                _blinkInterval = 0f;
            }
        }
    }
}
