namespace Lanternfall.Engine;

/// <summary>
/// A root for in-level overlays (touch panels, hint canvases). It scales like the main root but draws beneath
/// it, so the screens and the transition cover it, and it takes touches independently of the screens.
/// </summary>
public sealed class UICanvas : UIRoot
{
    public UICanvas() => sortingOrder = -100;
}
