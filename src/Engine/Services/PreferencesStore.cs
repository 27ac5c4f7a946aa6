using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>
/// The key-value preferences store: one JSON file; integer, float and string values per key.
/// Saving writes a new file and renames it over the old one, so a crash never leaves half a store. A save that
/// cannot reach the disk keeps the values in memory and is tried again by the next save.
/// </summary>
public sealed class PreferencesStore
{
    public enum ValueKind { Int, Float, String }

    public readonly record struct Entry(ValueKind Kind, long Int, float Float, string String)
    {
        public object Value => Kind switch { ValueKind.Int => (int)Int, ValueKind.Float => Float, _ => String };
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>The form this store writes; a file of a later one may hold what this game cannot keep.</summary>
    const int FormatVersion = 1;

    readonly Dictionary<string, Entry> _entries = new();
    readonly string _path;
    /// <summary>Why the file on disk must not be replaced (it exists but could not be read); null when it may.</summary>
    string _keepFileBecause;
    bool _saveFailing;
    /// <summary>The copy of the file as it was opened, once one was made for a damaged or refused entry.</summary>
    string _copyAside;
    readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string FilePath => _path;
    public bool IsDirty { get; private set; }
    /// <summary>False while the last save could not reach the disk (or saving is held back): the values live in memory.</summary>
    public bool IsSavedToDisk => !_saveFailing && _keepFileBecause == null;

    PreferencesStore(string path) => _path = path;

    public static PreferencesStore InMemory() => new(null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A damaged entry is dropped with a warning naming its key and the
    /// other keys are kept (the original file is copied aside); a file that cannot be read as a store at all is moved
    /// aside and the store starts empty. A file that exists but cannot be opened is never written over.
    /// </summary>
    /// <param name="dataDirectoryUnusable">The host already warned that the folder cannot be used: the first
    /// failing save stays quiet.</param>
    public static PreferencesStore Open(string path, bool dataDirectoryUnusable = false)
    {
        var store = new PreferencesStore(path) { _saveFailing = dataDirectoryUnusable };
        string text;
        bool notUtf8 = false;
        InvalidDataException tooLarge = null;
        try
        {
            if (SafeFile.MoveFolderInTheWay(path, "Preferences file", "started with empty preferences", out bool stuck))
            {
                // Saving would fail against the folder every time; the host's warning is enough.
                if (stuck) store._keepFileBecause = "a folder is in its place";
                return store;
            }
            if (!File.Exists(path)) return store;
            text = SafeFile.Read(path, out notUtf8);
        }
        // Damaged, not unreadable: it goes aside like any file that is no store.
        catch (InvalidDataException e)
        {
            text = null;
            tooLarge = e;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store._keepFileBecause = e.Message;
            if (!dataDirectoryUnusable)
                EngineLog.Warning($"Preferences file {path} could not be read ({e.Message}); playing with progress in memory, the file is left as it is.");
            return store;
        }

        List<string> dropped, unkept;
        try
        {
            if (tooLarge != null) throw tooLarge;
            (dropped, unkept) = store.Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            store._entries.Clear();
            string aside = store.PutAside(SafeFile.MoveAside);
            EngineLog.Warning($"Preferences file {path} could not be read ({e.Message}); moved it to {aside} and started with empty preferences.");
            return store;
        }
        if (notUtf8) unkept.Add("holds bytes that are not UTF-8 text (read as \uFFFD)");
        if (dropped.Count > 0 || unkept.Count > 0)
        {
            string copy = store._copyAside = store.PutAside(SafeFile.CopyAside);
            foreach (var line in dropped) EngineLog.Warning($"Preferences file {path}: {line}; dropped that key and kept the others (the file as it was is in {copy}).");
            foreach (var line in unkept) EngineLog.Warning($"Preferences file {path} {line}; the entries this game reads are kept, the next save does not keep the rest (the file as it was is in {copy}).");
        }
        return store;
    }

    string PutAside(Func<string, string, string> place)
    {
        try { return place(_path, SafeFile.DamagedName(_path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The damaged file stays where it is; saving would replace it, so it is not saved over either.
            _keepFileBecause = e.Message;
            return $"(nowhere: {e.Message}; the file is left as it is)";
        }
    }

    /// <summary>
    /// Reads the entries; returns one line per dropped entry and one per part of the file the next save would not
    /// keep (a later version's form or fields). Throws when the text is not a store at all.
    /// </summary>
    (List<string> Dropped, List<string> Unkept) Parse(string text)
    {
        var dropped = new List<string>();
        var unkept = new List<string>();
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        JsonElement? entries = null;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "version")
            {
                if (!(p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int version) && version <= FormatVersion))
                    unkept.Add($"was written by a later version of the game (\"version\": {p.Value.GetRawText()}; this one writes {FormatVersion})");
                continue;
            }
            if (p.Name != "entries")
            {
                unkept.Add($"has a field \"{p.Name}\" this game does not know");
                continue;
            }
            if (entries != null) throw new InvalidDataException("field \"entries\" appears twice");
            entries = p.Value;
        }
        if (entries is not { ValueKind: JsonValueKind.Object } list) throw new InvalidDataException("field \"entries\" is missing or not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in list.EnumerateObject())
        {
            // Which of two values is the player's cannot be told, so the file as a whole is not a store.
            if (!seen.Add(p.Name)) throw new InvalidDataException($"key \"{p.Name}\" appears twice");
            if (TryReadEntry(p.Value, out var entry, out string fault)) _entries[p.Name] = entry;
            else dropped.Add($"entry \"{p.Name}\" is {fault}");
        }
        return (dropped, unkept);
    }

    static bool TryReadEntry(JsonElement node, out Entry entry, out string fault)
    {
        entry = default;
        fault = null;
        if (node.ValueKind != JsonValueKind.Object || node.EnumerateObject().Count() != 1)
        {
            fault = $"{Shown(node)}, not {{\"int\"|\"float\"|\"string\": value}}";
            return false;
        }
        var value = node.EnumerateObject().First();
        var v = value.Value;
        switch (value.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                entry = new Entry(ValueKind.Int, i, 0, null);
                return true;
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d == Math.Floor(d):
                fault = $"an int beyond 32 bits ({v.GetRawText()})";
                return false;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                entry = new Entry(ValueKind.Float, 0, f, null);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                entry = new Entry(ValueKind.String, 0, 0, v.GetString());
                return true;
            case "int" or "float" or "string":
                fault = $"\"{value.Name}\" holding {Shown(v)}";
                return false;
            default:
                fault = $"of unknown type \"{value.Name}\"";
                return false;
        }
    }

    /// <summary>A short description of what was found, with its text.</summary>
    static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        string kind = e.ValueKind switch
        {
            JsonValueKind.Number => "a number",
            JsonValueKind.String => "a string",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            _ => "an object",
        };
        return $"{kind} ({raw})";
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, ValueKind.Int, out var e) ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, ValueKind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet(key, ValueKind.String, out var e) ? e.String : defaultValue;

    /// <summary>
    /// An entry of another kind than the one read gives the default, like the store it stands in for; as the next
    /// save replaces it, the first such read of a key is refused out loud (<see cref="Refuse"/>).
    /// </summary>
    bool TryGet(string key, ValueKind kind, out Entry entry)
    {
        if (!_entries.TryGetValue(key, out entry)) return false;
        if (entry.Kind == kind) return true;
        Refuse(key, kind switch { ValueKind.Int => "an int", ValueKind.Float => "a float", _ => "a string" });
        return false;
    }

    /// <summary>
    /// Says once per key that its stored value cannot be used as <paramref name="expected"/> and that the next save
    /// replaces it, naming the file and a copy of it as it was, so a hand-edited or older value is never lost unseen.
    /// </summary>
    public void Refuse(string key, string expected, string used = null)
    {
        if (!_entries.TryGetValue(key, out var entry) || !_refusedKeys.Add(key)) return;
        string found = entry.Kind switch
        {
            ValueKind.Int => $"an int ({entry.Int})",
            ValueKind.Float => $"a float ({entry.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)})",
            _ => $"a string ({JsonSerializer.Serialize(entry.String.Length > 40 ? entry.String[..40] + "…" : entry.String)})",
        };
        string where = _path == null ? "Preferences" : $"Preferences file {_path}:";
        string kept = _path != null && File.Exists(_path) ? $" (the file as it was is in {_copyAside ??= PutAside(SafeFile.CopyAside)})" : "";
        EngineLog.Warning($"{where} entry \"{key}\" holds {found}, not {expected}; {used ?? "the default"} is used and the next save replaces it{kept}.");
    }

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

    /// <summary>
    /// Writes the store to disk now: a new file, flushed, then renamed over the old one. When the disk refuses, the
    /// values stay in memory and dirty, one warning says so, and later saves try again quietly until one succeeds
    /// (which is logged once). Returns whether the values are on disk.
    /// </summary>
    public bool Save()
    {
        if (_path == null)
        {
            IsDirty = false;
            return true;
        }
        if (_keepFileBecause != null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            SafeFile.Write(_path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) EngineLog.Warning($"Preferences file {_path} could not be saved ({e.Message}); progress is kept in memory and saved when the disk allows.");
            _saveFailing = true;
            return false;
        }
        IsDirty = false;
        if (_saveFailing) EngineLog.Info($"Preferences file {_path} saved again.");
        _saveFailing = false;
        return true;
    }

    string Serialize()
    {
        var entries = new JsonObject();
        foreach (var (key, e) in Entries)
            entries[key] = e.Kind switch
            {
                ValueKind.Int => new JsonObject { ["int"] = e.Int },
                ValueKind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["string"] = e.String },
            };
        return new JsonObject { ["version"] = FormatVersion, ["entries"] = entries }.ToJsonString(Indented);
    }
}
