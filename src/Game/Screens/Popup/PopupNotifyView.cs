/*
 * Plays a notice as two chained tween stages on one container. Show starts a fade-in together with
 * a slower rise; the end of the rise calls RiseComplete, which lifts the container further and
 * fades it out, and the end of that fade raises EventComplete. The busy flag spans both stages.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void PopupNotifyDelegate();

/// <summary>A one-line notice that rises into view, floats, and fades out by itself.</summary>
public class PopupNotifyView : UIElement
{
    public event PopupNotifyDelegate EventComplete;

    public UILabel description;
    public UIWidget container;

    bool _isAnimate;
    TweenHandle _tweenAlpha;
    TweenHandle _tweenPosition;
    Action _riseComplete;
    Action _fadeComplete;

    internal bool IsAnimate => _isAnimate;

    public void SetDescription(string aValue)
    {
        if (description != null) description.Text = aValue;
    }

    /// <summary>Starts the notice; while one is on screen only its text changes.</summary>
    public void Show()
    {
        if (_isAnimate) return;
        _riseComplete ??= RiseComplete;
        _fadeComplete ??= FadeComplete;

        _tweenAlpha.Kill();
        _tweenAlpha = container.DoAlpha(0f, 1f, 0.25f).SetEase(Ease.OutSine).Recycled();
        _tweenPosition.Kill();
        _tweenPosition = container.DoPosition(new Vector3(0f, -100f, 0f), Vector3.Zero, 1.5f).OnComplete(_riseComplete).Recycled();
        _isAnimate = true;
    }

    public void Hide() { }

    void RiseComplete()
    {
        _tweenPosition.Kill();
        // Drift and fade-out both last 0.25 s, so the whole notice takes 1.5 + 0.25 = 1.75 s.
        _tweenPosition = container.DoPosition(new Vector3(0f, 25f, 0f), 0.25f).SetEase(Ease.InSine).Recycled();
        _tweenAlpha.Kill();
        _tweenAlpha = container.DoAlpha(0f, 0.25f).OnComplete(_fadeComplete).Recycled();
    }

    void FadeComplete()
    {
        // Cleared before the event, so that a handler calling Show starts a new run instead of
        // being turned away.
        _isAnimate = false;
        EventComplete?.Invoke();
    }
}
