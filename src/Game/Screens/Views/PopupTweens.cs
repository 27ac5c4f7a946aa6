using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// The shared look of the popup screens: a dimming backdrop, a header strip sliding down from above to 10 units
/// below the top edge, and a central panel that fades in while scaling from 0.5 to 1 with an out-back easing.
/// The screens differ only in the backdrop's alpha, the panel's delay and the delay before the hide. On a screen
/// narrower than the panel, the panel's full size is scaled down to fit with a margin.
/// </summary>
public sealed class PopupTweens
{
    readonly UIElement _view;
    readonly UISprite _background;
    readonly UIWidget _popup;
    readonly UIWidget _top;
    readonly float _backgroundAlpha;
    readonly float _popupDelay;
    readonly float _hideDelay;
    readonly Action _hidden;

    TweenHandle _tweenBgAlpha;
    TweenHandle _tweenTopPosition;
    TweenHandle _tweenTopAlpha;
    TweenHandle _tweenPopupAlpha;
    TweenHandle _tweenPopupScale;
    float _fit = 1f;
    bool _isOpening;

    public PopupTweens(UIElement aView, UISprite aBackground, UIWidget aPopup, UIWidget aTop,
        float aBackgroundAlpha, float aPopupDelay, float aHideDelay)
    {
        _view = aView;
        _background = aBackground;
        _popup = aPopup;
        _top = aTop;
        _backgroundAlpha = aBackgroundAlpha;
        _popupDelay = aPopupDelay;
        _hideDelay = aHideDelay;
        _hidden = () => _view.Active = false;
    }

    float ViewHeight => _view.Widget.Height;
    Vector3 TopRest => new(0f, ViewHeight / 2f - _top.Height / 2f + 10f, 0f);
    Vector3 TopAbove => new(0f, _top.Height / 2f + ViewHeight / 2f, 0f);

    const float SideMargin = 24f;

    /// <summary>The panel's full scale: 1, or less on a screen too narrow for it.</summary>
    public float Fit => _fit;

    /// <summary>Places the header at rest and fits the panel to a UI <paramref name="aWidth"/> units wide (when the view wakes and on every resize).</summary>
    public void Layout(float aWidth)
    {
        _top.Transform.LocalPosition = TopRest;
        _fit = _popup.Width <= 0f ? 1f : MathF.Min(1f, (aWidth - 2f * SideMargin) / _popup.Width);
        // An opening panel takes its new size at once: its pop would end at the size for the old width. A closing
        // one shrinks on; its next opening starts from the new fit.
        if (_isOpening) _tweenPopupScale.Kill();
        if (!_tweenPopupScale.IsActive) _popup.Transform.LocalScale = new Vector3(_fit);
    }

    /// <summary>Plays the show; <paramref name="aPanelShown"/> runs when the panel has faded in (not when a hide cuts the show short).</summary>
    public void Show(Action aPanelShown)
    {
        _isOpening = true;
        _tweenBgAlpha.Kill();
        _tweenBgAlpha = _background.DoAlpha(0f, _backgroundAlpha, 0.25f).SetEase(Ease.OutSine).Recycled();
        _tweenPopupAlpha.Kill();
        _tweenPopupAlpha = _popup.DoAlpha(0f, 1f, 0.25f).SetDelay(_popupDelay).SetEase(Ease.OutSine).OnComplete(aPanelShown).Recycled();
        _tweenPopupScale.Kill();
        _tweenPopupScale = _popup.DoScale(new Vector3(0.5f * _fit), new Vector3(_fit), 0.25f).SetDelay(_popupDelay).SetEase(Ease.OutBack).Recycled();
        _tweenTopAlpha.Kill();
        _tweenTopAlpha = _top.DoAlpha(0f, 1f, 0.5f).SetDelay(0.25f).SetEase(Ease.OutSine).Recycled();
        _tweenTopPosition.Kill();
        _tweenTopPosition = _top.DoPosition(TopAbove, TopRest, 0.5f).SetEase(Ease.OutCubic).Recycled();
    }

    /// <summary>Plays the hide; the view becomes inactive when the header has left.</summary>
    public void Hide()
    {
        _isOpening = false;
        _tweenBgAlpha.Kill();
        _tweenBgAlpha = _background.DoAlpha(0f, 0.25f).SetDelay(_hideDelay).SetEase(Ease.InSine).Recycled();
        _tweenPopupAlpha.Kill();
        _tweenPopupAlpha = _popup.DoAlpha(0f, 0.25f).SetEase(Ease.OutSine).Recycled();
        _tweenPopupScale.Kill();
        _tweenPopupScale = _popup.DoScale(new Vector3(0.5f * _fit), 0.25f).SetEase(Ease.InSine).Recycled();
        _tweenTopAlpha.Kill();
        _tweenTopAlpha = _top.DoAlpha(0f, 0.25f).SetDelay(_hideDelay).SetEase(Ease.InSine).Recycled();
        _tweenTopPosition.Kill();
        _tweenTopPosition = _top.DoPosition(TopAbove, 0.5f).SetDelay(_hideDelay).SetEase(Ease.InCubic).OnComplete(_hidden).Recycled();
    }
}
