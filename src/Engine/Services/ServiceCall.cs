using System.Globalization;
using System.Text.Json;

namespace Lanternfall.Engine;

/// <summary>
/// One recorded call to a stand-in service: which service, which operation, its arguments in order. The recorder
/// reuses its oldest record once it keeps as many as it may (<see cref="ServiceRecorder.KeptCalls"/>).
/// </summary>
public sealed class ServiceCall
{
    readonly List<KeyValuePair<string, string>> _args = new(2);
    readonly List<KeyValuePair<string, string>> _properties = new(2);

    public string Service { get; private set; }
    public string Call { get; private set; }
    /// <summary>Scalar arguments in the order the service gave them ("id", "name", "key" ...).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Args => _args;
    /// <summary>The property map of an event, in the caller's order; empty when the call had none.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Properties => _properties;
    public int Frame { get; private set; }
    public DateTime Time { get; private set; }

    internal ServiceCall() { }

    public ServiceCall(string service, string call, IReadOnlyList<KeyValuePair<string, string>> args,
        IReadOnlyList<KeyValuePair<string, string>> properties, int frame, DateTime time)
    {
        Set(service, call, default, default, frame, time);
        if (args != null) _args.AddRange(args);
        if (properties != null) _properties.AddRange(properties);
    }

    internal void Set(string service, string call, ReadOnlySpan<KeyValuePair<string, string>> args,
        ReadOnlySpan<KeyValuePair<string, string>> properties, int frame, DateTime time)
    {
        Service = service;
        Call = call;
        _args.Clear();
        foreach (var a in args) _args.Add(a);
        _properties.Clear();
        foreach (var p in properties) _properties.Add(p);
        Frame = frame;
        Time = time;
    }

    /// <summary>The argument of that name, or null.</summary>
    public string Arg(string key) => Find(_args, key);

    /// <summary>The event property of that name, or null.</summary>
    public string Property(string key) => Find(_properties, key);

    static string Find(List<KeyValuePair<string, string>> list, string key)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Key == key) return list[i].Value;
        return null;
    }

    /// <summary>The record as one JSON object: {"service":…,"call":…, args…, "properties":{…}, "frame":…, "time":…}.</summary>
    internal void WriteJson(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("service", Service);
        json.WriteString("call", Call);
        foreach (var (k, v) in _args) json.WriteString(k, v);
        if (_properties.Count > 0)
        {
            json.WritePropertyName("properties");
            json.WriteStartObject();
            foreach (var (k, v) in _properties) json.WriteString(k, v);
            json.WriteEndObject();
        }
        json.WriteNumber("frame", Frame);
        Span<char> time = stackalloc char[40];
        Time.TryFormat(time, out int written, "O", CultureInfo.InvariantCulture);
        json.WriteString("time", time[..written]);
        json.WriteEndObject();
    }

    /// <summary>The record as one JSON line, as the recorder's file holds it.</summary>
    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream)) WriteJson(json);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() => ToJsonLine();
}
