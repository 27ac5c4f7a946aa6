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
    }

    readonly List<Event> _events;
    readonly bool[] _fired;
    readonly double[] _steps;

    public InputScript(IEnumerable<Event> events, IReadOnlyList<double> steps = null, int? seed = null)
    {
        _events = events.OrderBy(e => e.Time ?? double.MaxValue).ThenBy(e => e.Frame ?? int.MaxValue).ToList();
        _fired = new bool[_events.Count];
        _steps = steps?.ToArray();
        Seed = seed;
    }

    public IReadOnlyList<Event> Events => _events;
    /// <summary>Each frame's time step, or null when the host chooses (fixed 1/60 s headless, the display's in a window).</summary>
    public IReadOnlyList<double> Steps => _steps;
    /// <summary>The seed the recorded session ran with, or null.</summary>
    public int? Seed { get; }

    /// <summary>The time step of a frame: the recorded one while the recording lasts, else <paramref name="fallback"/>.</summary>
    public double StepOf(int frame, double fallback) => _steps != null && frame < _steps.Length ? _steps[frame] : fallback;

    public static InputScript Load(string path)
    {
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    public static InputScript Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, LenientJson.Options);
        var list = new List<Event>();
        int index = 0;
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
        {
            // A value of the wrong kind ("time": "soon") throws from the reader; name the event it is in.
            try { list.Add(ReadEvent(e)); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException)
            {
                throw new FormatException($"event {index}: {ex.Message}", ex);
            }
            index++;
        }
        double[] steps = null;
        if (doc.RootElement.TryGetProperty("steps", out var stepsJson))
        {
            steps = new double[stepsJson.GetArrayLength()];
            int i = 0;
            foreach (var step in stepsJson.EnumerateArray())
            {
                double value = step.GetDouble();
                if (!(value > 0 && value < 10)) throw new FormatException($"steps[{i}]: a frame's step must be above 0 and below 10 s, got {value}");
                steps[i++] = value;
            }
        }
        int? seed = doc.RootElement.TryGetProperty("seed", out var seedJson) ? seedJson.GetInt32() : null;
        return new InputScript(list, steps, seed);
    }

    static Event ReadEvent(JsonElement e)
    {
        double? time = e.TryGetProperty("time", out var t) ? t.GetDouble() : null;
        int? frame = e.TryGetProperty("frame", out var f) ? f.GetInt32() : null;
        if (time == null && frame == null) throw new FormatException("needs \"time\" or \"frame\"");
        string pointer = e.TryGetProperty("pointer", out var p) ? p.GetString() : null;
        if (pointer is not (null or "down" or "up" or "move")) throw new FormatException("\"pointer\" must be down, up or move");
        float x = e.TryGetProperty("x", out var px) ? px.GetSingle() : 0.5f;
        float y = e.TryGetProperty("y", out var py) ? py.GetSingle() : 0.5f;
        Key key = Key.None;
        if (e.TryGetProperty("key", out var k) && !Enum.TryParse(k.GetString(), out key))
            throw new FormatException($"unknown key \"{k.GetString()}\"");
        bool? held = e.TryGetProperty("held", out var h) ? h.GetBoolean() : null;
        bool? focus = e.TryGetProperty("focus", out var fo) ? fo.GetBoolean() : null;
        float scroll = e.TryGetProperty("scroll", out var sc) ? sc.GetSingle() : 0f;
        (int, int)? screen = null;
        if (e.TryGetProperty("screen", out var size))
        {
            if (size.GetArrayLength() != 2) throw new FormatException("\"screen\" must be [width, height]");
            int w = size[0].GetInt32(), ht = size[1].GetInt32();
            if (w < 1 || ht < 1) throw new FormatException($"\"screen\" must be at least 1 x 1 pixels, got {w} x {ht}");
            screen = (w, ht);
        }
        return new Event(time, frame, pointer, x, y, key, held, focus) { Scroll = scroll, Screen = screen };
    }

    /// <summary>Feeds every event due at this frame into the world's input.</summary>
    public void Apply(World world, int frame, double time)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (_fired[i]) continue;
            bool due = (e.Time.HasValue && e.Time.Value <= time + 1e-9) || (e.Frame.HasValue && e.Frame.Value <= frame);
            if (!due) continue;
            _fired[i] = true;
            if (e.Screen is var (w, h)) world.Screen.SetSize(w, h);
            var pos = new Vector2(e.X * world.Screen.Width, e.Y * world.Screen.Height);
            switch (e.Pointer)
            {
                case "down": world.Input.SetPointer(true, pos); break;
                case "up": world.Input.SetPointer(false, pos); break;
                case "move": world.Input.SetPointerPosition(pos); break;
            }
            if (e.Key != Key.None) world.Input.SetKey(e.Key, e.Held ?? true);
            if (e.Focus.HasValue) world.Application.IsFocused = e.Focus.Value;
            if (e.Scroll != 0) world.Input.AddScroll(e.Scroll);
        }
    }

    /// <summary>The script as JSON in the format <see cref="Parse"/> reads, numbers in round-trip precision.</summary>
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
                if (e.Pointer != "up") { o["x"] = e.X; o["y"] = e.Y; }
            }
            if (e.Key != Key.None) { o["key"] = e.Key.ToString(); o["held"] = e.Held ?? true; }
            if (e.Focus is bool focus) o["focus"] = focus;
            if (e.Scroll != 0) o["scroll"] = e.Scroll;
            events.Add(o);
        }
        root["events"] = events;
        if (_steps != null) root["steps"] = new JsonArray(_steps.Select(s => (JsonNode)s).ToArray());
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }).Replace("},{", "},\n{");
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, ToJson() + "\n");
    }
}
