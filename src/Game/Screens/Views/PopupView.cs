using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// A popup screen's view: the dimming backdrop, the header strip and the central panel animated by
/// <see cref="PopupTweens"/>, laid out by the screen's size.
/// </summary>
public abstract class PopupView : ResizableView
{
    public UIWidget top;
    public UIWidget popup;
    public UISprite background;

    protected PopupTweens _tweens;

    /// <summary>The backdrop's alpha when shown, the panel's delay on show and the delay before the hide.</summary>
    protected abstract (float BackgroundAlpha, float PopupDelay, float HideDelay) Timing { get; }

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        var (alpha, popupDelay, hideDelay) = Timing;
        _tweens = new PopupTweens(this, background, popup, top, alpha, popupDelay, hideDelay);
    }

    /// <summary>Activates the view with its main button visible at once, then plays the show.</summary>
    protected void Open(ButtonFader aMainButton)
    {
        Active = true;
        aMainButton.Reveal();
        _tweens.Show();
    }

    public override void UpdateVisual(Vector2 aSize, float aScale)
    {
        Initialize();
        _tweens.Layout(aSize.X);
    }
}
