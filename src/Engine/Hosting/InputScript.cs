using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Timed input for the headless host, read from JSON:
/// { "events": [ { "time": 1.0, "pointer": "down", "x": 0.5, "y": 0.5 }, { "frame": 90, "key": "Space", "held": true },
/// { "time": 3, "focus": false } ] }. Positions are fractions of the screen with the origin at the bottom-left.
/// An event fires at the first frame whose start time reaches its "time" (or at frame number "frame").
/// A recorded session also carries "steps", each frame's time step in seconds, and the "seed" it ran with, so a
/// replay takes the same steps and draws the same numbers.
/// </summary>
public sealed class InputScript
{
    public sealed record Event(double? Time, int? Frame, string Pointer, float X, float Y, Key Key, bool? Held, bool? Focus)
    {
        /// <summary>Mouse wheel movement added in this frame.</summary>
        public float Scroll { get; init; }
        /// <summary>The screen (window viewport) size in pixels from this frame on.</summary>
        public (int Width, int Height)? Screen { get; init; }
        /// <summary>Whether the event gave "x" or "y": a release without them lets go where the pointer is.</summary>
        public bool Placed { get; init; } = true;
    }

    static readonly string[] Fields = ["time", "frame", "pointer", "x", "y", "key", "held", "focus", "scroll", "screen"];

    readonly List<Event> _events;
    readonly bool[] _fired;
    readonly double[] _steps;
    // The events are in time order, then the frame-only ones in frame order: a frame looks only at those that can be
    // due, so a long recording does not cost every event on every frame.
    readonly int _frameOnlyFrom;
    readonly bool _timedWithFrame;
    int _firstUnfired;

    public InputScript(IEnumerable<Event> events, IReadOnlyList<double> steps = null, int? seed = null, string finalHash = null)
    {
        FinalHash = finalHash;
        _events = events.OrderBy(e => e.Time ?? double.MaxValue).ThenBy(e => e.Frame ?? int.MaxValue).ToList();
        _fired = new bool[_events.Count];
        _frameOnlyFrom = _events.FindIndex(e => e.Time == null);
        if (_frameOnlyFrom < 0) _frameOnlyFrom = _events.Count;
        _timedWithFrame = _events.Any(e => e.Time != null && e.Frame != null);
        _steps = steps?.ToArray();
        Seed = seed;
    }

    public IReadOnlyList<Event> Events => _events;
    /// <summary>Each frame's time step, or null when the host chooses (fixed 1/60 s headless, the display's in a window).</summary>
    public IReadOnlyList<double> Steps => _steps;
    /// <summary>The seed the recorded session ran with, or null.</summary>
    public int? Seed { get; }
    /// <summary>The state hash the recorded session ended in (16 hex digits), or null: a replay that ends elsewhere parted from it.</summary>
    public string FinalHash { get; }
    /// <summary>The screen size the last applied "screen" event set, or null before one fired.</summary>
    public (int Width, int Height)? AppliedScreen { get; private set; }

    /// <summary>The time step of a frame: the recorded one while the recording lasts, else <paramref name="fallback"/>.</summary>
    public double StepOf(int frame, double fallback) => _steps != null && frame < _steps.Length ? _steps[frame] : fallback;

    /// <summary>A day of frames recorded with their steps is about 110 MB (21 bytes a frame); a far larger file is no script and would not fit in memory.</summary>
    public const long MaxFileBytes = 512L << 20;

    /// <summary>Reads a script file; every fault is a <see cref="FormatException"/> naming the file, the event and the field.</summary>
    /// <summary>How long a script may send nothing before the run gives up on it (a pipe nobody writes to).</summary>
    public static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(10);

    public static InputScript Load(string path) => Load(path, IdleLimit);

    public static InputScript Load(string path, TimeSpan idleLimit)
    {
        string text;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            text = SafeFile.ReadTextWaiting(path, MaxFileBytes, "a script", idleLimit);
        }
        catch (TimeoutException e)
        {
            throw new FormatException($"{path}: {e.Message} (a pipe that is never written to?); give a file, or write the whole script into the pipe", e);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException($"{path}: {e.Message}; a day's recording is about 110 MB", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot be read ({e.Message})", e);
        }
        try { return Parse(text); }
        catch (FormatException e) { throw new FormatException($"{path}: {e.Message}", e); }
    }

    public static InputScript Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, LenientJson.Options); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object { \"events\": [ … ] }");
            JsonElement? events = null;
            double[] steps = null;
            int? seed = null;
            string finalHash = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "events": events = p.Value; break;
                    case "steps": steps = ReadSteps(p.Value); break;
                    case "seed":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int number)) throw Fault("seed", p.Value, "a whole number");
                        seed = number;
                        break;
                    case "finalHash":
                        finalHash = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (finalHash is not { Length: 16 } || !ulong.TryParse(finalHash, System.Globalization.NumberStyles.AllowHexSpecifier, null, out _))
                            throw Fault("finalHash", p.Value, "a state hash of 16 hex digits");
                        break;
                    default: throw new FormatException($"unknown field \"{p.Name}\" (a script has \"events\", \"steps\", \"seed\" and \"finalHash\")");
                }
            }
            if (events is not { ValueKind: JsonValueKind.Array } list) throw new FormatException("field \"events\" must be a list of events");
            var read = new List<Event>();
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                try { read.Add(ReadEvent(e)); }
                catch (FormatException ex) { throw new FormatException($"event {index}: {ex.Message}", ex); }
                index++;
            }
            return new InputScript(read, steps, seed, finalHash);
        }
    }

    static double[] ReadSteps(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("field \"steps\" must be a list of each frame's step in seconds");
        var steps = new double[list.GetArrayLength()];
        int i = 0;
        foreach (var step in list.EnumerateArray())
            steps[i] = Number(step, $"steps[{i++}]", double.Epsilon, 10, "a frame's step in seconds, above 0 and at most 10");
        return steps;
    }

    static Event ReadEvent(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object");
        var seen = new HashSet<string>();
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(Fields, p.Name) < 0) throw new FormatException($"unknown field \"{p.Name}\" (accepted: {string.Join(", ", Fields)})");
            if (!seen.Add(p.Name)) throw new FormatException($"field \"{p.Name}\" appears twice");
        }
        double? time = e.TryGetProperty("time", out var t) ? Number(t, "time", 0, double.MaxValue, "seconds from 0 on") : null;
        int? frame = null;
        if (e.TryGetProperty("frame", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int number) || number < 0)
                throw Fault("frame", f, "a whole frame number from 0 on");
            frame = number;
        }
        if (time == null && frame == null) throw new FormatException("needs \"time\" or \"frame\"");
        string pointer = null;
        if (e.TryGetProperty("pointer", out var p2))
        {
            pointer = p2.ValueKind == JsonValueKind.String ? p2.GetString() : null;
            if (pointer is not ("down" or "up" or "move")) throw Fault("pointer", p2, "down, up or move");
        }
        float x = e.TryGetProperty("x", out var px) ? (float)Number(px, "x", 0, 1, "a fraction of the screen from 0 to 1") : 0.5f;
        float y = e.TryGetProperty("y", out var py) ? (float)Number(py, "y", 0, 1, "a fraction of the screen from 0 to 1") : 0.5f;
        Key key = Key.None;
        if (e.TryGetProperty("key", out var k))
        {
            string name = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (name == null || !Enum.TryParse(name, out key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
                throw Fault("key", k, "a key name such as Space, A or Escape");
        }
        bool? held = e.TryGetProperty("held", out var h) ? Flag(h, "held") : null;
        bool? focus = e.TryGetProperty("focus", out var fo) ? Flag(fo, "focus") : null;
        float scroll = e.TryGetProperty("scroll", out var sc) ? (float)Number(sc, "scroll", -1e6, 1e6, "wheel movement") : 0f;
        (int, int)? screen = null;
        if (e.TryGetProperty("screen", out var size))
        {
            if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2 || !size[0].TryGetInt32(out int w) || !size[1].TryGetInt32(out int ht) || w < 1 || ht < 1)
                throw Fault("screen", size, "[width, height] in whole pixels");
            screen = (w, ht);
        }
        if (pointer == null && key == Key.None && focus == null && scroll == 0 && screen == null)
            throw new FormatException("does nothing: give \"pointer\", \"key\", \"focus\", \"scroll\" or \"screen\"");
        if (held != null && key == Key.None) throw new FormatException("field \"held\" needs a \"key\"");
        bool placed = e.TryGetProperty("x", out _) || e.TryGetProperty("y", out _);
        return new Event(time, frame, pointer, x, y, key, held, focus) { Scroll = scroll, Screen = screen, Placed = placed };
    }

    static double Number(JsonElement value, string field, double min, double max, string accepted)
    {
        // The reader turns a number too large for a double into infinity; neither is a time or a position.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max)
            throw Fault(field, value, accepted);
        return d;
    }

    static bool Flag(JsonElement value, string field) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fault(field, value, "true or false");

    static FormatException Fault(string field, JsonElement value, string accepted) =>
        new($"field \"{field}\" is {value.GetRawText()}; expected {accepted}");

    /// <summary>Feeds every event due at this frame into the world's input.</summary>
    public void Apply(World world, int frame, double time)
    {
        while (_firstUnfired < _events.Count && _fired[_firstUnfired]) _firstUnfired++;
        for (int i = _firstUnfired; i < _events.Count; i++)
        {
            var e = _events[i];
            if (_fired[i]) continue;
            bool due = (e.Time.HasValue && e.Time.Value <= time + 1e-9) || (e.Frame.HasValue && e.Frame.Value <= frame);
            if (!due)
            {
                // Later frame-only events come later still; later timed ones are due only through a frame of their own.
                if (e.Time == null) break;
                if (!_timedWithFrame && i < _frameOnlyFrom) i = _frameOnlyFrom - 1;
                continue;
            }
            _fired[i] = true;
            if (e.Screen is var (w, h))
            {
                world.Screen.SetSize(w, h);
                AppliedScreen = (w, h);
            }
            var pos = new Vector2(e.X * world.Screen.Width, e.Y * world.Screen.Height);
            switch (e.Pointer)
            {
                case "down": world.Input.SetPointer(true, pos); break;
                // A release where the finger is, not at the middle: a tap on a button is let go on that button.
                case "up": world.Input.SetPointer(false, e.Placed ? pos : world.Input.PendingPointerPosition); break;
                case "move": world.Input.SetPointerPosition(pos); break;
            }
            if (e.Key != Key.None) world.Input.SetKey(e.Key, e.Held ?? true);
            if (e.Focus.HasValue) world.Application.IsFocused = e.Focus.Value;
            if (e.Scroll != 0) world.Input.AddScroll(e.Scroll);
        }
    }

    /// <summary>The script as JSON in the format <see cref="Parse"/> reads, one event a line, numbers in round-trip precision.</summary>
    public string ToJson()
    {
        var root = new JsonObject();
        if (Seed is int seed) root["seed"] = seed;
        var events = new JsonArray();
        foreach (var e in _events)
        {
            var o = new JsonObject();
            if (e.Time is double t) o["time"] = t;
            if (e.Frame is int f) o["frame"] = f;
            if (e.Screen is var (w, h)) o["screen"] = new JsonArray(w, h);
            if (e.Pointer != null)
            {
                o["pointer"] = e.Pointer;
                if (e.Placed) { o["x"] = e.X; o["y"] = e.Y; }
            }
            if (e.Key != Key.None) { o["key"] = e.Key.ToString(); o["held"] = e.Held ?? true; }
            if (e.Focus is bool focus) o["focus"] = focus;
            if (e.Scroll != 0) o["scroll"] = e.Scroll;
            events.Add(o);
        }
        root["events"] = events;
        if (_steps != null) root["steps"] = new JsonArray(_steps.Select(s => (JsonNode)s).ToArray());
        if (FinalHash != null) root["finalHash"] = FinalHash;
        return root.ToJsonString().Replace("},{", "},\n{");
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        SafeFile.WriteOutput(full, ToJson() + "\n");
    }
}
