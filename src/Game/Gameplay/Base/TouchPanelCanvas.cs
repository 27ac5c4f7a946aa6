using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

public delegate void TouchPanelDelegate();

/// <summary>
/// The full-screen panel that is the finger in a road level. It takes the pointer through the touchable on its
/// object and, on the desktop, holding Space; the finger is down while either holds, so releasing one of two
/// does not lift it. Nothing is raised while the panel is hidden. A popup's backdrop keeps the pointer off the panel;
/// the key asks the menu, so Space neither starts nor drives the level under an open popup.
/// </summary>
public class TouchPanelCanvas : BaseUIController, IUIPressHandler
{
    public event TouchPanelDelegate EventPointerDown;
    public event TouchPanelDelegate EventPointerUp;

    public Key HoldKey = Key.Space;

    bool _pointerHeld;
    bool _keyHeld;
    Menu _menu;

    public bool IsHeld => _pointerHeld || _keyHeld;

    public void OnPress(bool isPressed) => SetHolder(ref _pointerHeld, isPressed);

    protected override void OnFrame()
    {
        if (HoldKey == Key.None) return;
        _menu ??= ZelEngine.Get<Menu>();
        if (_menu != null && _menu.IsPopupOpen)
        {
            SetHolder(ref _keyHeld, false);
            return;
        }
        if (Input.GetKeyDown(HoldKey)) SetHolder(ref _keyHeld, true);
        else if (_keyHeld && !Input.GetKey(HoldKey)) SetHolder(ref _keyHeld, false);
    }

    void SetHolder(ref bool holder, bool held)
    {
        if (holder == held) return;
        bool was = IsHeld;
        holder = held;
        if (!IsActive || was == IsHeld) return;
        if (held) EventPointerDown?.Invoke();
        else EventPointerUp?.Invoke();
    }

    public override void Hide()
    {
        _pointerHeld = _keyHeld = false;
        base.Hide();
    }
}
