using System.Numerics;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// A view that lays itself out by the UI's size: when it wakes it injects itself, subscribes
/// <see cref="UpdateVisual"/> to the resize handler and runs it once with the current size.
/// </summary>
public abstract class ResizableView : UIElement
{
    [Inject] public ResizeScreenHandler ResizeScreenHandler;

    ResizeScreenHandlerDelegate _resized;

    protected override void OnWake()
    {
        base.OnWake();
        ZelInject.Inject(this);
        var handler = ResizeScreenHandler;
        if (handler == null) return;
        _resized ??= UpdateVisual;
        handler.OnResizeEvent(_resized);
        UpdateVisual(new Vector2(handler.Width, handler.Height), handler.Scale);
    }

    protected override void OnDestroyed()
    {
        if (ResizeScreenHandler != null && _resized != null) ResizeScreenHandler.EventResized -= _resized;
    }

    /// <summary>Places the view's parts for a UI of <paramref name="aSize"/> units.</summary>
    public abstract void UpdateVisual(Vector2 aSize, float aScale);
}
