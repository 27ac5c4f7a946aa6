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
    /// <summary>The view's handlers on its own buttons, made by the subclass's Initialize; on only while shown.</summary>
    protected Subscription _handlers;
    Action _handlersOn;

    /// <summary>The backdrop's alpha when shown, the panel's delay on show and the delay before the hide.</summary>
    protected abstract (float BackgroundAlpha, float PopupDelay, float HideDelay) Timing { get; }

    /// <summary>The button visible at once when the popup opens (made by Initialize).</summary>
    protected abstract ButtonFader MainButton { get; }

    /// <summary>The button Enter or Space presses (the main one unless a popup says otherwise).</summary>
    protected virtual ButtonFader KeyButton => MainButton;

    /// <summary>
    /// The key button when a tap on it would land now: the popup's handlers are on (its panel has appeared) and
    /// the button shows and is enabled; otherwise null.
    /// </summary>
    public UIButtonTrigger KeyButtonReady
    {
        get
        {
            if (_handlers == null || !_handlers.IsOn || KeyButton is not { IsShown: true } fader) return null;
            return fader.Button.IsDisabled ? null : fader.Button;
        }
    }

    public override void Initialize()
    {
        if (_isInitialized) return;
        base.Initialize();
        var (alpha, popupDelay, hideDelay) = Timing;
        _tweens = new PopupTweens(this, background, popup, top, alpha, popupDelay, hideDelay);
        // Made with the view (the subclass makes its handlers after this), so a level's first win allocates nothing.
        _handlersOn = () => _handlers.On();
    }

    /// <summary>
    /// Activates the view with its main button visible at once and plays the show. The buttons take taps once the
    /// panel has appeared: until then they sit unseen in a panel at alpha 0, and a tap meant for the level that
    /// just ended would restart it.
    /// </summary>
    protected void Open()
    {
        Initialize();
        Active = true;
        MainButton.Reveal();
        _tweens.Show(_handlersOn);
    }

    /// <summary>Takes the handlers off at once (no click lands during the hide), then plays the hide, which also stops a show before its handlers come on.</summary>
    protected void Close()
    {
        Initialize();
        _handlers.Off();
        _tweens.Hide();
    }

    public override void UpdateVisual(Vector2 aSize, float aScale)
    {
        Initialize();
        _tweens.Layout(aSize.X);
    }
}
