using System.Globalization;

namespace Lanternfall.Engine;

/// <summary>
/// Stand-in for the second analytics service: started with an API key, named events with property maps,
/// set-once user properties, a session id per start and a device id kept in the data directory.
/// </summary>
public sealed class SecondAnalyticsService
{
    public const string ServiceName = "second";
    public const string DeviceIdFileName = "device-id.txt";

    readonly ServiceContext _context;
    readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    string _deviceId;

    internal SecondAnalyticsService(ServiceContext context) => _context = context;

    public bool IsStarted { get; private set; }
    public bool IsLogging { get; set; }
    /// <summary>Zero until started; then the start time in Unix milliseconds, as such services number sessions.</summary>
    public long SessionId { get; private set; }
    /// <summary>A random id made on first use and kept in the data directory, so it survives restarts.</summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();
    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>Starts the service. The key is a setting, never logged in the clear.</summary>
    public void Start(string apiKey)
    {
        if (string.IsNullOrWhiteSpace(apiKey)) throw new ArgumentException("the second analytics service needs an API key", nameof(apiKey));
        if (IsStarted) return;
        IsStarted = true;
        SessionId = new DateTimeOffset(_context.UtcNow).ToUnixTimeMilliseconds();
        string masked = Mask(apiKey);
        _context.Recorder.Record(ServiceName, "Start", [new("key", masked), new("session", SessionId.ToString(CultureInfo.InvariantCulture))]);
        if (IsLogging) EngineLog.Info($"Second analytics started with key {masked}, session {SessionId}, device {DeviceId}.");
    }

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<KeyValuePair<string, string>>.Empty);

    /// <summary>Logs a named event; property values are recorded in their invariant text form.</summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties)
    {
        KeyValuePair<string, string>[] props = [];
        if (properties != null && properties.Count > 0)
        {
            props = new KeyValuePair<string, string>[properties.Count];
            int i = 0;
            foreach (var (k, v) in properties) props[i++] = new(k, Convert.ToString(v, CultureInfo.InvariantCulture) ?? "");
        }
        LogEvent(name, props);
    }

    /// <summary>Logs a named event with properties already in text form; records them without allocating.</summary>
    public void LogEvent(string name, ReadOnlySpan<KeyValuePair<string, string>> properties)
    {
        if (!CheckStarted("LogEvent")) return;
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Warning("Second analytics: an event needs a name; dropped.");
            return;
        }
        _context.Recorder.Record(ServiceName, "LogEvent", [new("name", name)], properties);
        if (IsLogging) EngineLog.Info($"Second analytics event {name}.");
    }

    /// <summary>Sets a user property unless it already has a value.</summary>
    public void SetUserPropertyOnce(string key, string value)
    {
        if (!CheckStarted("SetUserPropertyOnce") || string.IsNullOrEmpty(key)) return;
        if (!_userProperties.TryAdd(key, value ?? "")) return;
        _context.Recorder.Record(ServiceName, "SetUserPropertyOnce", [new("key", key), new("value", value ?? "")]);
    }

    bool CheckStarted(string call)
    {
        if (IsStarted) return true;
        EngineLog.Warning($"Second analytics: {call} before Start; dropped.");
        return false;
    }

    /// <summary>The first four characters and the length: enough to tell keys apart, useless to anyone reading a log.</summary>
    public static string Mask(string key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        return key.Length <= 8 ? $"****({key.Length} chars)" : $"{key[..4]}****({key.Length} chars)";
    }

    /// <summary>An id this service makes is 32 hex digits; a stored one is accepted up to this length.</summary>
    const int MaxDeviceIdLength = 128;

    string LoadOrCreateDeviceId()
    {
        string path = _context.PathOf(DeviceIdFileName);
        bool writable = path != null;
        if (SafeFile.MoveFolderInTheWay(path, "Device id file", "made a new id", out bool stuck)) writable = !stuck;
        else if (path != null)
        {
            try
            {
                if (File.Exists(path))
                {
                    string stored = ReadStoredId(path);
                    if (stored != null) return stored;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Also a damaged file that could not be moved aside: it is not written over.
                EngineLog.Warning($"Device id file {path} could not be read or put aside ({e.Message}); the new id lasts this run only.");
                writable = false;
            }
        }
        string id = Guid.NewGuid().ToString("N");
        if (writable)
        {
            try { SafeFile.Write(path, id); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Device id file {path} could not be written ({e.Message}); the id lasts this run only.");
            }
        }
        return id;
    }

    /// <summary>The stored id, or null for an empty file. A file too long or holding other characters than an id's is
    /// damaged: it is moved aside, so the new id does not replace what it held.</summary>
    static string ReadStoredId(string path)
    {
        string fault = null, stored = null;
        try
        {
            stored = SafeFile.ReadText(path, MaxDeviceIdLength + 64, "a device id file", ownFile: true).Trim();
            if (stored.Length > MaxDeviceIdLength) fault = $"{stored.Length} characters, more than an id has";
            else if (!stored.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) fault = "characters no id has";
        }
        catch (InvalidDataException e) { fault = e.Message; }
        if (fault == null) return stored.Length > 0 ? stored : null;
        string aside = SafeFile.MoveAside(path, SafeFile.DamagedName(path));
        EngineLog.Warning($"Device id file {path} is damaged ({fault}); moved it to {aside} and made a new id.");
        return null;
    }
}
