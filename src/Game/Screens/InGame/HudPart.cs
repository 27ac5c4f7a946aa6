using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// A part of the HUD that slides in from 60 units above while fading in, and slides back out while fading before
/// it switches off: the progress bar, the cash bar and the buttons bar.
/// </summary>
public abstract class HudPart : UIElement
{
    public UIWidget container;

    protected TweenHandle _tweenPosition;
    protected TweenHandle _tweenAlpha;
    Action _hidden;
    bool _shown;

    static readonly Vector3 Above = new(0f, 60f, 0f);

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        _hidden = () => Active = false;
    }

    protected void SlideIn()
    {
        Active = true;
        _shown = true;
        _tweenPosition.Kill();
        _tweenPosition = container.DoPosition(Above, Vector3.Zero, 0.25f).SetEase(Ease.OutSine).Recycled();
        _tweenAlpha.Kill();
        _tweenAlpha = container.DoAlpha(0f, 1f, 0.25f).SetEase(Ease.OutSine).Recycled();
    }

    protected void SlideOut()
    {
        Initialize();
        _shown = false;
        _tweenPosition.Kill();
        _tweenPosition = container.DoPosition(Above, 0.25f).SetEase(Ease.InSine).Recycled();
        _tweenAlpha.Kill();
        _tweenAlpha = container.DoAlpha(0f, 0.25f).SetEase(Ease.InSine).OnComplete(_hidden).Recycled();
    }

    /// <summary>Whether the part was last slid in (it may still be on its way).</summary>
    public bool IsShown => _shown;
}
