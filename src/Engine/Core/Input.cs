/*
 * Forwards each read to the input state of World.Current, looked up again on every access, so
 * callers follow a change of world and see what its last BeginFrame fixed, not what the host has
 * reported since.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Input of the current world (see <see cref="InputState"/>).</summary>
public static class Input
{
    static InputState S => World.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static float GetAxis(string axis) => S.GetAxis(axis);
}
