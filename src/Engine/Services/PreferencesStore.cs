using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>
/// The key-value preferences store: one JSON file; integer, float and string values per key.
/// Saving writes a new file and renames it over the old one, so a crash never leaves half a store.
/// </summary>
public sealed class PreferencesStore
{
    public enum ValueKind { Int, Float, String }

    public readonly record struct Entry(ValueKind Kind, long Int, float Float, string String)
    {
        public object Value => Kind switch { ValueKind.Int => (int)Int, ValueKind.Float => Float, _ => String };
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly Dictionary<string, Entry> _entries = new();
    readonly string _path;

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string FilePath => _path;
    public bool IsDirty { get; private set; }

    PreferencesStore(string path) => _path = path;

    public static PreferencesStore InMemory() => new(null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that cannot be read is moved aside, a warning names
    /// both files, and the store starts empty.
    /// </summary>
    public static PreferencesStore Open(string path)
    {
        var store = new PreferencesStore(path);
        if (!File.Exists(path)) return store;
        try
        {
            store.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or InvalidOperationException)
        {
            store._entries.Clear();
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not move it)"; }
            EngineLog.Warning($"Preferences file {path} could not be read ({e.Message}); moved it to {aside} and started with empty preferences.");
        }
        return store;
    }

    void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException("the file is not a JSON object");
        if (root["entries"] is not JsonObject entries) throw new InvalidDataException("field \"entries\" is missing");
        foreach (var (key, node) in entries)
        {
            if (node is not JsonObject o || o.Count != 1) throw new InvalidDataException($"entry \"{key}\" is not {{\"int\"|\"float\"|\"string\": value}}");
            var (kind, value) = o.First();
            if (value is null) throw new InvalidDataException($"entry \"{key}\" has no value");
            _entries[key] = kind switch
            {
                "int" => new Entry(ValueKind.Int, value.GetValue<long>(), 0, null),
                "float" => new Entry(ValueKind.Float, 0, value.GetValue<float>(), null),
                "string" => new Entry(ValueKind.String, 0, 0, value.GetValue<string>()),
                _ => throw new InvalidDataException($"entry \"{key}\" has unknown type \"{kind}\""),
            };
        }
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(ValueKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(ValueKind.String, 0, 0, value ?? ""));

    void Set(string key, Entry entry)
    {
        _entries[key] = entry;
        IsDirty = true;
    }

    public void DeleteKey(string key) { if (_entries.Remove(key)) IsDirty = true; }

    public void DeleteAll()
    {
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>Every key in order, with its kind and value (for reports).</summary>
    public IEnumerable<KeyValuePair<string, Entry>> Entries => _entries.OrderBy(e => e.Key, StringComparer.Ordinal);

    /// <summary>Writes the store to disk now: a new file, flushed, then renamed over the old one.</summary>
    public void Save()
    {
        IsDirty = false;
        if (_path == null) return;
        var entries = new JsonObject();
        foreach (var (key, e) in Entries)
            entries[key] = e.Kind switch
            {
                ValueKind.Int => new JsonObject { ["int"] = e.Int },
                ValueKind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["string"] = e.String },
            };
        var root = new JsonObject { ["version"] = 1, ["entries"] = entries };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        SafeFile.Write(_path, root.ToJsonString(Indented));
    }
}
