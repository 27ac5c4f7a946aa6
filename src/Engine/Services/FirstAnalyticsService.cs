using System.Text.Json;
using System.Text.Json.Nodes;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine;

/// <summary>
/// Stand-in for the first analytics service: design events by a colon-separated id, three custom dimensions,
/// and the remote configuration, read from <see cref="RemoteConfigFileName"/> in the data directory.
/// A loaded configuration is reported through <see cref="RemoteConfigUpdated"/> on the main thread, in the first
/// frame whose number is past the frame of the start (so never in the frame of the start itself).
/// </summary>
public sealed class FirstAnalyticsService
{
    public const string ServiceName = "first";
    public const string RemoteConfigFileName = "remote-config.json";

    readonly ServiceContext _context;
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    readonly string[] _dimensions = new string[3];
    string _remoteJson = "{}";
    bool _updatePending;
    int _startFrame;

    internal FirstAnalyticsService(ServiceContext context) => _context = context;

    public bool IsStarted { get; private set; }
    /// <summary>True once the remote configuration has loaded and its update has been reported.</summary>
    public bool IsRemoteConfigReady { get; private set; }
    /// <summary>Raised on the main thread when remote values have arrived.</summary>
    public event Action RemoteConfigUpdated;

    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        _context.Recorder.Record(ServiceName, "Start");
        LoadRemoteConfig();
    }

    /// <summary>Sends a design event; the id's parts are separated by ':' ("LevelCompleted:level12").</summary>
    public void DesignEvent(string eventId)
    {
        if (!CheckStarted("DesignEvent")) return;
        if (string.IsNullOrEmpty(eventId))
        {
            EngineLog.Warning("First analytics: a design event needs an id; dropped.");
            return;
        }
        _context.Recorder.Record(ServiceName, "DesignEvent", [new("id", eventId)]);
    }

    /// <summary>Sets custom dimension 1, 2 or 3.</summary>
    public void SetCustomDimension(int index, string value)
    {
        if (index is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "custom dimensions are 1 to 3");
        if (!CheckStarted("SetCustomDimension")) return;
        _dimensions[index - 1] = value;
        _context.Recorder.Record(ServiceName, "SetCustomDimension",
            [new("index", index.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("value", value ?? "")]);
    }

    /// <summary>The value last set for dimension 1, 2 or 3, or null.</summary>
    public string CustomDimension(int index) => index is >= 1 and <= 3 ? _dimensions[index - 1] : null;

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="defaultValue"/> when not ready or missing.</summary>
    public string GetRemoteConfigValue(string key, string defaultValue = "") =>
        IsRemoteConfigReady && key != null && _remote.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The whole remote configuration as one JSON object of strings ("{}" before it is ready).</summary>
    public string GetRemoteConfigJson() => IsRemoteConfigReady ? _remoteJson : "{}";

    bool CheckStarted(string call)
    {
        if (IsStarted) return true;
        EngineLog.Warning($"First analytics: {call} before Start; dropped.");
        return false;
    }

    void LoadRemoteConfig()
    {
        string path = _context.PathOf(RemoteConfigFileName);
        // Absent means not ready; a folder in its place is a file that cannot be read, and says so.
        if (path == null || !(File.Exists(path) || Directory.Exists(path))) return;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.Read(path), LenientJson.Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            var normalized = new JsonObject();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
                _remote[p.Name] = value;
                normalized[p.Name] = value;
            }
            _remoteJson = normalized.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _remote.Clear();
            EngineLog.Warning($"Remote configuration {path} could not be read ({e.Message}); it stays not ready.");
            return;
        }
        // Real services answer asynchronously: report on a later frame, after everything that woke with the start.
        _updatePending = true;
        _startFrame = _context.World.Clock.FrameCount;
    }

    internal void Pump(int frame)
    {
        if (!_updatePending || frame <= _startFrame) return;
        _updatePending = false;
        IsRemoteConfigReady = true;
        _context.Recorder.Record(ServiceName, "RemoteConfigUpdated", [new("keys", _remote.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        var handlers = RemoteConfigUpdated;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { EngineLog.Exception(e, "remote configuration update"); }
        }
    }
}
