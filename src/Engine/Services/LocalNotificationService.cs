using System.Text.Json;

namespace Lanternfall.Engine;

/// <summary>
/// Stand-in for the local-notifications package. Pending reminders are kept in <see cref="FileName"/> in the data
/// directory so they outlive the run; a desktop never shows them. The notification that "opened" the game comes from
/// the launch option "opened-from-notification".
/// </summary>
public sealed class LocalNotificationService
{
    public const string FileName = "notifications.json";
    public const string OpenedOption = "opened-from-notification";

    readonly ServiceContext _context;
    readonly List<PendingNotification> _pending = new();
    readonly string _path;
    bool _loaded;
    bool _writeFailing;
    int _nextId = 1;

    internal LocalNotificationService(ServiceContext context)
    {
        _context = context;
        _path = context.PathOf(FileName);
    }

    public bool IsInitialized { get; private set; }
    /// <summary>Whether pending notifications are cancelled whenever the game regains focus.</summary>
    public bool CancelsOnFocusGain { get; private set; }

    public IReadOnlyList<PendingNotification> Pending
    {
        get
        {
            EnsureLoaded();
            return _pending;
        }
    }

    /// <summary>The custom data of the notification that opened the game, or "" when it was opened otherwise.</summary>
    public string OpenedWithData =>
        _context.World.Application.LaunchOptions.TryGetValue(OpenedOption, out var data) && data != null ? data : "";

    /// <summary>Initialises the package; with <paramref name="cancelPending"/> pending notifications are cancelled
    /// now and at every later focus gain.</summary>
    public void Initialize(bool cancelPending)
    {
        IsInitialized = true;
        CancelsOnFocusGain = cancelPending;
        if (cancelPending) CancelAll();
    }

    /// <summary>Schedules a notification <paramref name="delay"/> from now; returns its id.</summary>
    public int Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string customData)
    {
        EnsureLoaded();
        if (!IsInitialized) EngineLog.Warning("Local notifications: Send before Initialize; scheduling anyway.");
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        var n = new PendingNotification(_nextId++, title ?? "", text ?? "", _context.UtcNow + delay, smallIcon ?? "", largeIcon ?? "", customData ?? "");
        _pending.Add(n);
        Store();
        return n.Id;
    }

    public void CancelAll()
    {
        EnsureLoaded();
        if (_pending.Count == 0) return;
        _pending.Clear();
        Store();
    }

    internal void OnFocusGained()
    {
        if (CancelsOnFocusGain) CancelAll();
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        // Stuck, the reminders live in memory as when writing fails, and that is said once, here.
        if (SafeFile.MoveFolderInTheWay(_path, "Pending notifications", "started with none", out bool stuck))
        {
            _writeFailing = stuck;
            return;
        }
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize(SafeFile.Read(_path), PendingNotificationsJson.Default.ListPendingNotification) ?? new();
            var now = _context.UtcNow;
            if (stored.Contains(null)) throw new InvalidDataException("a reminder in the list is null");
            foreach (var n in stored)
            {
                // What fell due while the game was closed was delivered by the system then.
                if (n.FireAtUtc > now) _pending.Add(n);
                _nextId = Math.Max(_nextId, n.Id + 1);
            }
            if (_pending.Count != stored.Count) Store();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            _pending.Clear();
            EngineLog.Warning($"Pending notifications {_path} could not be read ({e.Message}); starting with none.");
        }
    }

    void Store()
    {
        if (_path == null) return;
        try
        {
            SafeFile.Write(_path, JsonSerializer.Serialize(_pending, PendingNotificationsJson.Default.ListPendingNotification));
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per spell of failures: the reminders live on in memory for the run.
            if (!_writeFailing) EngineLog.Warning($"Pending notifications {_path} could not be written ({e.Message}); keeping them in memory.");
            _writeFailing = true;
        }
    }
}
