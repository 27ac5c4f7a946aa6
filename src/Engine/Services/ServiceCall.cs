using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>One recorded call to a stand-in service: which service, which operation, its arguments in order.</summary>
public sealed class ServiceCall
{
    static readonly KeyValuePair<string, string>[] None = [];

    public string Service { get; }
    public string Call { get; }
    /// <summary>Scalar arguments in the order the service gave them ("id", "name", "key" ...).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Args { get; }
    /// <summary>The property map of an event, in the caller's order; empty when the call had none.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Properties { get; }
    public int Frame { get; }
    public DateTime Time { get; }

    public ServiceCall(string service, string call, IReadOnlyList<KeyValuePair<string, string>> args,
        IReadOnlyList<KeyValuePair<string, string>> properties, int frame, DateTime time)
    {
        Service = service;
        Call = call;
        Args = args ?? None;
        Properties = properties ?? None;
        Frame = frame;
        Time = time;
    }

    /// <summary>The argument of that name, or null.</summary>
    public string Arg(string key) => Find(Args, key);

    /// <summary>The event property of that name, or null.</summary>
    public string Property(string key) => Find(Properties, key);

    static string Find(IReadOnlyList<KeyValuePair<string, string>> list, string key)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Key == key) return list[i].Value;
        return null;
    }

    /// <summary>The record as one JSON line: {"service":…,"call":…, args…, "properties":{…}, "frame":…, "time":…}.</summary>
    public string ToJsonLine()
    {
        var o = new JsonObject { ["service"] = Service, ["call"] = Call };
        foreach (var (k, v) in Args) o[k] = v;
        if (Properties.Count > 0)
        {
            var p = new JsonObject();
            foreach (var (k, v) in Properties) p[k] = v;
            o["properties"] = p;
        }
        o["frame"] = Frame;
        o["time"] = Time.ToString("O");
        return o.ToJsonString();
    }

    public override string ToString() => ToJsonLine();
}
