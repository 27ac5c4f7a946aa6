namespace Lanternfall.Engine;

/// <summary>
/// The outside-service stand-ins of one world and what they share: the data directory they keep their files in,
/// the wall clock, and the record of calls. The host installs it through <see cref="Services.Install"/>.
/// </summary>
public sealed class ServiceContext : IDisposable
{
    Func<DateTime> _utcNow;
    bool _wasFocused = true;

    internal ServiceContext(World world, string dataDirectory, Func<DateTime> utcNow)
    {
        World = world;
        DataDirectory = string.IsNullOrEmpty(dataDirectory) ? null : Path.GetFullPath(dataDirectory);
        if (DataDirectory != null) Directory.CreateDirectory(DataDirectory);
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        Recorder = new ServiceRecorder(this);
        FirstAnalytics = new FirstAnalyticsService(this);
        SecondAnalytics = new SecondAnalyticsService(this);
        Social = new SocialService(this);
        Notifications = new LocalNotificationService(this);
        Haptics = new HapticsService();
    }

    public World World { get; }
    /// <summary>Where the services keep their files; null keeps everything in memory.</summary>
    public string DataDirectory { get; }

    /// <summary>The wall clock in UTC (settable so tests can move days ahead).</summary>
    public DateTime UtcNow => _utcNow();
    /// <summary>The wall clock in local time, for dates the game shows or stores.</summary>
    public DateTime Now => _utcNow().ToLocalTime();
    public void SetClock(Func<DateTime> utcNow) => _utcNow = utcNow ?? (static () => DateTime.UtcNow);

    public ServiceRecorder Recorder { get; }
    public FirstAnalyticsService FirstAnalytics { get; }
    public SecondAnalyticsService SecondAnalytics { get; }
    public SocialService Social { get; }
    public LocalNotificationService Notifications { get; }
    public HapticsService Haptics { get; }

    /// <summary>A path inside the data directory, or null when there is none.</summary>
    public string PathOf(string fileName) => DataDirectory == null ? null : Path.Combine(DataDirectory, fileName);

    /// <summary>Closes the files the services keep open (the call record); call when the run ends.</summary>
    public void Dispose() => Recorder.Dispose();

    /// <summary>Once a frame on the main thread: deliver what the services report asynchronously.</summary>
    internal void Pump()
    {
        bool focused = World.Application.IsFocused;
        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            if (focused) Notifications.OnFocusGained();
        }
        int frame = World.Clock.FrameCount;
        FirstAnalytics.Pump(frame);
        Social.Pump(frame);
    }
}
