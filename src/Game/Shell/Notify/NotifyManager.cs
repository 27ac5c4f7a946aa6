using System.Globalization;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Counts sessions, remembers the first launch, schedules two reminders whenever the game goes to the background,
/// cancels them when it comes back, and reports launches from one of its notifications.
/// </summary>
public class NotifyManager : Behaviour
{
    const string LogTag = "[NotifyManager]";
    const string Title = "Lanternfall";
    const string SmallIcon = "icon_1";
    const string LargeIcon = "icon_0";

    public static readonly string SHORT_NOTIFY = "short_notify";
    public static readonly string LONG_NOTIFY = "long_notify";

    static readonly TimeSpan ShortDelay = new(0, 60, 0);
    static readonly TimeSpan LongDelay = new(23, 50, 0);

    public bool debugLog;

    bool _isInitialized;
    SaveBox _saveBox;

    static LocalNotificationService Notifications => Services.Notifications;
    static DateTime Now => Services.Current.Now;

    protected override void OnStart()
    {
        Initialize();
        Notifications.Initialize(cancelPending: true);

        _saveBox = SaveBoxLoader.Load();
        if (_saveBox.sessionsCount < int.MaxValue) _saveBox.sessionsCount += 1;
        if (_saveBox.sessionsCount == 1) _saveBox.firstLaunchDate = Now;
        SaveBoxLoader.Write(_saveBox);

        DebugLog(string.Format("Initialized! Sessions count: {0}", _saveBox.sessionsCount));
        DebugLog(string.Format("Days sience first launch: {0}", DaysSinceFirstLaunch(_saveBox)));
        TrackLaunchFromNotification();
    }

    protected override void OnFocusChanged(bool aFocused)
    {
        DebugLog("Focus: " + aFocused);
        Initialize();
        if (aFocused)
        {
            Notifications.Initialize(cancelPending: true);
            TrackLaunchFromNotification();
            return;
        }

        _saveBox = SaveBoxLoader.Load();
        if (_saveBox.sessionsCount <= 2)
        {
            Notifications.Send(Title, "New challenges await you!", ShortDelay, SmallIcon, LargeIcon, SHORT_NOTIFY);
            DebugLog("push1: DONE!");
        }
        Notifications.Send(Title, "Try to pass all the challenges and get 500 coins!", LongDelay, SmallIcon, LargeIcon, LONG_NOTIFY);
        DebugLog("push2: DONE!");
    }

    void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        // Tests and tools may run the manager without a bootstrapper; then there is nothing to inject.
        if (ZelInject.Injector != null) ZelInject.InjectMono(this);
    }

    void TrackLaunchFromNotification()
    {
        string data = Notifications.OpenedWithData;
        if (string.IsNullOrEmpty(data)) return;
        _saveBox = SaveBoxLoader.Load();
        int days = DaysSinceFirstLaunch(_saveBox);
        DebugLog("Launched from notify `" + data + "`.");
        StatsWrapper.Track(TrackId.Launch_By_Push_Notify,
            new[] { ("kind", data), ("days", days.ToString(CultureInfo.InvariantCulture)) });
    }

    /// <summary>Whole days; a clock set back past the first launch counts none rather than a negative number.</summary>
    static int DaysSinceFirstLaunch(SaveBox aSaveBox) => System.Math.Max(0, (int)(Now - aSaveBox.firstLaunchDate).TotalDays);

    void DebugLog(string aLine)
    {
        if (debugLog) A.Log(aLine, LogTag);
    }
}
