using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Input as sampled once per frame by the host. The pointer is touch 0; positions are in window
/// pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _up = new();
    readonly HashSet<Key> _nextHeld = new();
    bool _nextPointer;
    bool _pointerWas;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    Vector2 _nextPosition;
    float _nextScroll;

    /// <summary>The host reports the current device state; it takes effect at the next frame.</summary>
    public void SetPointer(bool held, Vector2 position) { _nextPointer = held; _nextPosition = position; }
    public void SetPointerPosition(Vector2 position) => _nextPosition = position;
    public void SetKey(Key key, bool held) { if (held) _nextHeld.Add(key); else _nextHeld.Remove(key); }
    public void AddScroll(float delta) => _nextScroll += delta;

    // What the next frame will see, for a recorder of the host's input.
    internal bool PendingPointerHeld => _nextPointer;
    internal Vector2 PendingPointerPosition => _nextPosition;
    internal float PendingScroll => _nextScroll;
    internal HashSet<Key> PendingKeys => _nextHeld;

    internal void BeginFrame()
    {
        PointerDown = _nextPointer && !_pointerWas;
        PointerUp = !_nextPointer && _pointerWas;
        PointerHeld = _nextPointer;
        _pointerWas = _nextPointer;
        PointerDelta = _nextPosition - PointerPosition;
        PointerPosition = _nextPosition;
        ScrollDelta = _nextScroll;
        _nextScroll = 0;

        _down.Clear(); _up.Clear();
        foreach (var k in _nextHeld) if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held) if (!_nextHeld.Contains(k)) _up.Add(k);
        _held.Clear();
        foreach (var k in _nextHeld) _held.Add(k);
    }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Keyboard axes: "Horizontal" (A/D, arrows) and "Vertical" (W/S, arrows), each -1..1.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => Pair(Key.D, Key.Right) - Pair(Key.A, Key.Left),
        "Vertical" => Pair(Key.W, Key.Up) - Pair(Key.S, Key.Down),
        _ => 0f,
    };

    float Pair(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}

/// <summary>Keys the game can read; the host maps its own key codes onto these.</summary>
public enum Key
{
    None, Space, Enter, Escape, Tab, Backspace, LeftShift, LeftControl, LeftAlt,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The right mouse button (the left one is the pointer).</summary>
    MouseRight,
    /// <summary>The numeric keypad's Enter, a key of its own.</summary>
    KeypadEnter,
}
