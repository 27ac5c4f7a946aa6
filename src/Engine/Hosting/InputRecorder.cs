namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Writes down what a host hands the world each frame — pointer, keys, wheel, focus, screen size — and the
/// frame's time step, as an <see cref="InputScript"/> that replays the session frame for frame.
/// </summary>
public sealed class InputRecorder
{
    readonly List<InputScript.Event> _events = new();
    readonly List<double> _steps = new();
    readonly HashSet<Key> _held = new();
    readonly List<Key> _changed = new();
    readonly int? _seed;
    bool _pointerHeld;
    System.Numerics.Vector2 _pointerAt;
    bool _focused = true;
    int _width, _height;

    /// <param name="seed">The seed the world runs with, written into the script so a replay draws the same numbers.</param>
    public InputRecorder(int? seed) => _seed = seed;

    public int Frames => _steps.Count;

    /// <summary>Call once per frame after the input is set and before the world runs the frame with <paramref name="step"/>.</summary>
    public void Capture(World world, double step)
    {
        int frame = _steps.Count;
        _steps.Add(step);
        var screen = world.Screen;
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            Add(new InputScript.Event(null, frame, null, 0, 0, Key.None, null, null) { Screen = (_width, _height) });
        }
        bool focused = world.Application.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            Add(new InputScript.Event(null, frame, null, 0, 0, Key.None, null, focused));
        }

        var input = world.Input;
        bool held = input.PendingPointerHeld;
        var at = input.PendingPointerPosition;
        string pointer = held != _pointerHeld ? (held ? "down" : "up") : held && at != _pointerAt ? "move" : null;
        if (pointer != null)
            Add(new InputScript.Event(null, frame, pointer, at.X / Math.Max(1, _width), at.Y / Math.Max(1, _height), Key.None, null, null));
        _pointerHeld = held;
        _pointerAt = at;

        var keys = input.PendingKeys;
        _changed.Clear();
        foreach (var k in keys) if (!_held.Contains(k)) _changed.Add(k);
        foreach (var k in _held) if (!keys.Contains(k)) _changed.Add(k);
        foreach (var k in _changed)
        {
            bool down = keys.Contains(k);
            if (down) _held.Add(k); else _held.Remove(k);
            Add(new InputScript.Event(null, frame, null, 0, 0, k, down, null));
        }

        if (input.PendingScroll != 0) Add(new InputScript.Event(null, frame, null, 0, 0, Key.None, null, null) { Scroll = input.PendingScroll });
    }

    void Add(InputScript.Event e) => _events.Add(e);

    /// <param name="finalHash">The state hash the session ended in, so a replay can tell whether it got there too.</param>
    public InputScript ToScript(string finalHash = null) => new(_events, _steps, _seed, finalHash);
}
