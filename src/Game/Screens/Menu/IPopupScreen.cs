namespace Kettlebay;

/// <summary>A screen that opens over the level and keeps the finger from it while it shows.</summary>
public interface IPopupScreen
{
    bool IsShowing { get; }
}
