using System.Text;
using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>
/// Where a value is being read (file, object path, component, field) and how to read nested values.
/// Converters get one, read their parts through <see cref="ReadValue"/> and report faults with <see cref="Fail"/>.
/// </summary>
public sealed class ContentReadContext
{
    public ContentLibrary Library { get; }
    /// <summary>The file as shown in messages, e.g. "content/scenes/Start.json".</summary>
    public string File { get; }
    /// <summary>The path of the object inside the file ("Game/UI Root"), or null for an asset.</summary>
    public string ObjectPath { get; internal set; }
    /// <summary>"component UIRoot" or "asset LevelsPreset".</summary>
    internal string Owner { get; set; }
    /// <summary>The field being read, with indices and nested names ("levels[1].sceneName").</summary>
    public string Field { get; internal set; }
    /// <summary>Resolves object paths; null where there is no object tree (assets).</summary>
    internal ReferenceScope Scope { get; set; }

    internal ContentReadContext(ContentLibrary library, string file)
    {
        Library = library;
        File = file;
    }

    /// <summary>Reads a nested value of <paramref name="type"/> with the same location.</summary>
    public object ReadValue(JsonElement element, Type type) => ValueReader.Read(element, type, this);

    /// <summary>A number of a float field: finite, or an error here (a number beyond a float's range reads as infinity).</summary>
    public float ReadFloat(JsonElement e)
    {
        float f = e.GetSingle();
        return float.IsFinite(f) ? f : throw Fail($"expected a finite number, got {Show(e)} (beyond the range of a float)");
    }

    public double ReadDouble(JsonElement e)
    {
        double d = e.GetDouble();
        return double.IsFinite(d) ? d : throw Fail($"expected a finite number, got {Show(e)} (beyond the range of a double)");
    }

    /// <summary>An error at the current location; throw it.</summary>
    public ContentException Fail(string message) => new(File, Locate(message));

    internal ContentException Fail(string message, Exception inner) => new(File, Locate(message), inner);

    string Locate(string message)
    {
        var sb = new StringBuilder();
        if (ObjectPath != null) sb.Append("object \"").Append(ObjectPath).Append('"');
        if (Owner != null) Append(sb, Owner);
        if (Field != null) Append(sb, "field \"" + Field + "\"");
        if (sb.Length == 0) return message;
        return sb.Append(": ").Append(message).ToString();
    }

    static void Append(StringBuilder sb, string part)
    {
        if (sb.Length > 0) sb.Append(", ");
        sb.Append(part);
    }

    /// <summary>Raw JSON of a value for messages, shortened.</summary>
    internal static string Show(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
