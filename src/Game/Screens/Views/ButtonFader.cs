using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// One button's appearing and disappearing: activated and faded in, or faded out and then deactivated; a new
/// fade kills the running one.
/// </summary>
public sealed class ButtonFader
{
    readonly UIButtonTrigger _button;
    readonly Action _hidden;
    TweenHandle _tween;
    bool _isShown;

    public ButtonFader(UIButtonTrigger aButton)
    {
        _button = aButton;
        _hidden = () => _button.Active = false;
    }

    public UIButtonTrigger Button => _button;

    /// <summary>Shown or fading in (a button fading out is on its way off).</summary>
    public bool IsShown => _isShown && _button.SceneObject.ActiveInHierarchy;

    public void Show(bool aVisible)
    {
        _tween.Kill();
        _isShown = aVisible;
        if (aVisible)
        {
            _button.Active = true;
            _tween = _button.DoAlpha(0f, 1f, 0.25f).SetEase(Ease.OutSine).Recycled();
        }
        else
        {
            _tween = _button.DoAlpha(0f, 0.25f).SetEase(Ease.InSine).OnComplete(_hidden).Recycled();
        }
    }

    /// <summary>
    /// Visible at once, with no fade (a popup's main button as its view opens); a hide already started goes on
    /// and still fades the button out.
    /// </summary>
    public void Reveal()
    {
        _button.Alpha = 1f;
        _button.Active = true;
        _isShown = true;
    }
}
