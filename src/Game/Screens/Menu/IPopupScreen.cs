namespace Kettlebay;

/// <summary>A screen that opens over the level and keeps the finger from it while it shows.</summary>
public interface IPopupScreen
{
    bool IsShowing { get; }

    /// <summary>Its view, whose key button Enter or Space presses while it is the top popup.</summary>
    PopupView Popup { get; }
}
