using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// On the desktop, Enter (either one) or Space presses the top popup's key button ("No thanks", "Restart", ...) as a tap would.
/// Under an open popup the level's touch panel leaves Space alone, so the key is never the finger and a button at once.
/// </summary>
public class PopupKeys : Behaviour
{
    Menu _menu;

    /// <summary>Whether a key that presses a button went down this frame.</summary>
    public static bool Pressed =>
        Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space);

    protected override void OnFrame()
    {
        if (!Pressed) return;
        _menu ??= ZelEngine.Get<Menu>();
        _menu?.TopPopupKeyButton()?.PressByKey();
    }
}
