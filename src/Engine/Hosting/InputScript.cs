using System.Numerics;
using System.Text.Json;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Timed input for the headless host, read from JSON:
/// { "events": [ { "time": 1.0, "pointer": "down", "x": 0.5, "y": 0.5 }, { "frame": 90, "key": "Space", "held": true },
/// { "time": 3, "focus": false } ] }. Positions are fractions of the screen with the origin at the bottom-left.
/// An event fires at the first frame whose start time reaches its "time" (or at frame number "frame").
/// </summary>
public sealed class InputScript
{
    public sealed record Event(double? Time, int? Frame, string Pointer, float X, float Y, Key Key, bool? Held, bool? Focus);

    readonly List<Event> _events;
    readonly bool[] _fired;

    public InputScript(IEnumerable<Event> events)
    {
        _events = events.OrderBy(e => e.Time ?? double.MaxValue).ThenBy(e => e.Frame ?? int.MaxValue).ToList();
        _fired = new bool[_events.Count];
    }

    public IReadOnlyList<Event> Events => _events;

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
        return new InputScript(list);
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
        return new Event(time, frame, pointer, x, y, key, held, focus);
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
            var pos = new Vector2(e.X * world.Screen.Width, e.Y * world.Screen.Height);
            switch (e.Pointer)
            {
                case "down": world.Input.SetPointer(true, pos); break;
                case "up": world.Input.SetPointer(false, pos); break;
                case "move": world.Input.SetPointerPosition(pos); break;
            }
            if (e.Key != Key.None) world.Input.SetKey(e.Key, e.Held ?? true);
            if (e.Focus.HasValue) world.Application.IsFocused = e.Focus.Value;
        }
    }
}
