using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The coin counter: counts towards a new value, or jumps to one.</summary>
public class CashBar : HudPart
{
    public UILabel label;
    public float animateSpeed = 6f;

    float _currentValue;
    float _displayValue;
    bool _isAnimate;
    int _shownNumber = int.MinValue;

    /// <summary>The target value; writing one starts the count towards it.</summary>
    public float Value
    {
        get => _currentValue;
        set
        {
            if (MathF.Abs(value - _currentValue) <= 1e-5f) return;
            _currentValue = value;
            _isAnimate = true;
        }
    }

    public void SetValue(float aValue)
    {
        _currentValue = aValue;
        _displayValue = aValue;
        _isAnimate = false;
        UpdateLabel();
    }

    public void Show(bool aVisible)
    {
        if (aVisible) SlideIn();
        else SlideOut();
    }

    protected override void OnFrame()
    {
        if (!_isAnimate) return;
        float k = animateSpeed * Time.DeltaTime;
        _displayValue = _displayValue * (1f - k) + _currentValue * k;
        if (MathF.Abs(_displayValue - _currentValue) <= 0.5f)
        {
            _displayValue = _currentValue;
            _isAnimate = false;
        }
        UpdateLabel();
    }

    // The text changes only when the whole number does, so counting makes no string per frame.
    void UpdateLabel()
    {
        int number = (int)MathF.Round(_displayValue, MidpointRounding.AwayFromZero);
        if (number == _shownNumber) return;
        _shownNumber = number;
        label.Text = Zelkova.ZelNumberText.Of(number);
    }
}
