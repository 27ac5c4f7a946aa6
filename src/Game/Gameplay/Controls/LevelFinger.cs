using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The primary pointer as a level's swipe controls see it: only a touch that went down while no popup was open,
/// and only until a popup opens (then it is let go, once). A popup's backdrop keeps such touches off the level's
/// touch panel; the swipe controls read the pointer itself and ask here instead.
/// </summary>
public struct LevelFinger
{
    Menu _menu;
    bool _owned;

    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public float X => Input.PointerPosition.X;

    /// <summary>Reads this frame's pointer; call once a frame before the properties.</summary>
    public void Read()
    {
        _menu ??= ZelEngine.Get<Menu>();
        bool blocked = _menu != null && _menu.IsPopupOpen;
        Down = Held = Up = false;
        if (Input.PointerDown) _owned = !blocked;
        if (!_owned) return;
        if (blocked || Input.PointerUp)
        {
            _owned = false;
            Up = true;
            return;
        }
        Down = Input.PointerDown;
        Held = Input.PointerHeld;
    }
}
