/*
 * Fans game events out to the analytics services through static methods, guarded by static
 * readiness flags. OnWake resets the flags and starts the services; a flag turns true once its
 * service's Start has returned, and events tracked before that are not queued for it. Track turns
 * an enum member into the event name, sends key and value pairs to the second service and one
 * joined design id to the first. Names and one-number design ids are cached per enum type, and the
 * property list is shared between calls, so tracking belongs on the main thread.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The one place the game reports analytics through: starts the social SDK and both analytics services when it
/// wakes and turns each tracked event into the calls every started service expects.
/// </summary>
public class StatsWrapper : Behaviour
{
    public bool debugLog = false;
    public bool enableSocial;
    public bool enableSecondAnalytics;
    public string projectId = "";
    /// <summary>The second service's key; when empty it is taken from the "Kettlebay/StatsSettings" asset.</summary>
    public string apiKey = "";
    public string secretKey = "";
    public bool enableThirdAnalytics;
    public bool enableFirstAnalytics;

    static StatsWrapper _instance;
    static bool _isReadySecondAnalytics;
    static bool _isReadyThirdAnalytics;
    static bool _isReadyFirstAnalytics;
    static bool _isDebug;

    public static bool IsReadySecondAnalytics => _isReadySecondAnalytics;
    public static bool IsReadyFirstAnalytics => _isReadyFirstAnalytics;
    public static bool IsReadyThirdAnalytics => _isReadyThirdAnalytics;

    /// <summary>
    /// Until the second service is ready, every read draws a number afresh, so two reads may
    /// differ.
    /// </summary>
    public static long SessionID => _isReadySecondAnalytics ? Services.SecondAnalytics.SessionId : RandomSource.Shared.Range(1000, 9999);

    public static string DeviceID => _isReadySecondAnalytics ? Services.SecondAnalytics.DeviceId : "<Undifined>";

    protected override void OnWake()
    {
        _instance = this;
        // Set before the services start, because Log is silent without it and their start lines
        // would be lost.
        _isDebug = debugLog;
        // Readiness belongs to the services of this run; a wrapper of an earlier world says nothing about them.
        _isReadySecondAnalytics = _isReadyFirstAnalytics = _isReadyThirdAnalytics = false;
        InitializeSocial();
        InitializeSecondAnalytics();
        InitializeFirstAnalytics();
    }

    protected override void OnDestroyed()
    {
        // A wrapper that woke later may have replaced this one; its reference must stay.
        if (_instance == this) _instance = null;
    }

    void InitializeSocial()
    {
        var social = Services.Social;
        // The callbacks only log, and the login state is read when the first one runs, not when
        // Start is called.
        social.Start(
            () => Log(string.Format("IsLoggedIn='{0}' IsInitialized='{1}', AppID='{2}'", social.IsLoggedIn, social.IsInitialized, social.AppId)),
            isGameShown => Log("Hide game callback, isGameShown=" + isGameShown));
    }

    /// <summary>
    /// A failure here, a refused key for instance, becomes a warning: the flag stays false, later
    /// events skip this service and OnWake goes on to the first one.
    /// </summary>
    void InitializeSecondAnalytics()
    {
        try
        {
            var service = Services.SecondAnalytics;
            // Logging is switched before Start so that the setting covers the start itself.
            service.IsLogging = debugLog;
            service.Start(ResolveApiKey());
            _isReadySecondAnalytics = true;
            Log("Second analytics initialized.");
        }
        catch (Exception e)
        {
            EngineLog.Warning(e.Message);
        }
    }

    /// <summary>
    /// The wrapper's own key wins, then the settings asset. With no content library or no such
    /// asset the result is empty text, not null.
    /// </summary>
    string ResolveApiKey()
    {
        if (!string.IsNullOrEmpty(apiKey)) return apiKey;
        var content = ContentLibrary.Current;
        return content != null && content.TryLoad<StatsSettings>(StatsSettings.ResourcePath, out var settings) ? settings.apiKey : "";
    }

    void InitializeFirstAnalytics()
    {
        Services.FirstAnalytics.Start();
        // Reached only when Start returns; an exception leaves the flag false and, unlike with the
        // second service, passes on to OnWake.
        _isReadyFirstAnalytics = true;
        Log("First analytics initialized.");
    }

    void InitializeThirdAnalytics()
    {
    }

    /// <summary>
    /// Sends the bare name to both services. The first one gets "GameStarted" here, while an empty
    /// property array would give it "GameStarted:".
    /// </summary>
    public static void Track<T>(T aEnumID) where T : struct, Enum
    {
        A.Log("StatsWrapper Track!!!");
        string name = EventName<T>.Of(aEnumID);
        if (_isReadySecondAnalytics) Services.SecondAnalytics.LogEvent(name);
        if (_isReadyFirstAnalytics) Services.FirstAnalytics.DesignEvent(name);
        if (_isDebug) Log("Event: <b>" + name + "</b>.");
    }

    /// <summary>
    /// Invariant formatting keeps values alike on every device: 1.5 is sent as "1.5" even where the
    /// decimal sign is a comma. An int argument binds to the overload below instead.
    /// </summary>
    public static void Track<T>(T aEnumID, string aKey, object aValue) where T : struct, Enum =>
        Track(aEnumID, new[] { (aKey, Convert.ToString(aValue, CultureInfo.InvariantCulture)) });

    /// <summary>An event with one number (a level's): its texts are kept, so tracking it again allocates nothing.</summary>
    public static void Track<T>(T aEnumID, string aKey, int aValue) where T : struct, Enum
    {
        ReadOnlySpan<(string, string)> property = [(aKey, ZelNumberText.Of(aValue))];
        // Passing the cached design id spares the shared method from building the same text again.
        Track(aEnumID, property, EventName<T>.DesignId(aEnumID, aKey, aValue));
    }

    /// <summary>Makes the texts of an event with one number ahead of time (when a level loads, for its end).</summary>
    public static void Prepare<T>(T aEnumID, string aKey, int aValue) where T : struct, Enum => EventName<T>.DesignId(aEnumID, aKey, aValue);

    public static void Track<T>(T aEnumID, (string, string)[] aProperties) where T : struct, Enum => Track(aEnumID, aProperties ?? [], null);

    // Main thread only, as the services are.
    static readonly List<KeyValuePair<string, string>> _properties = new(4);

    /// <summary>
    /// All property forms end here. A null design id means none was prepared, so it is built from
    /// the pairs, and only if the first service is ready.
    /// </summary>
    static void Track<T>(T aEnumID, ReadOnlySpan<(string, string)> aProperties, string aDesignId) where T : struct, Enum
    {
        string name = EventName<T>.Of(aEnumID);
        if (_isReadySecondAnalytics)
        {
            // The list is reused to avoid an allocation per event, so the previous event's pairs
            // have to go first.
            _properties.Clear();
            foreach (var (key, value) in aProperties)
            {
                // A repeated key is dropped for this service alone: with a=1 and a=2 it receives
                // a=1, while a design id built from the same pairs still holds both, as
                // "Name:a1:a2".
                if (IndexOf(_properties, key) >= 0) A.Error("Property `" + key + "` given twice for `" + name + "`; the first value is sent.", "[StatsWrapper]");
                else _properties.Add(new(key, value));
            }
            // The span looks straight into the shared list, so the list must not change while
            // LogEvent runs.
            Services.SecondAnalytics.LogEvent(name, CollectionsMarshal.AsSpan(_properties));
        }
        if (_isReadyFirstAnalytics) Services.FirstAnalytics.DesignEvent(aDesignId ?? DesignEventId(name, aProperties));
        if (_isDebug)
        {
            var pairs = new StringBuilder();
            for (int i = 0; i < aProperties.Length; i++)
            {
                if (i > 0) pairs.Append(',');
                pairs.Append(aProperties[i].Item1).Append('=').Append(aProperties[i].Item2);
            }
            Log("TrackEventProperty: <b>" + name + "</b> (" + pairs + ")");
        }
    }

    /// <summary>
    /// A linear search is enough for the few pairs an event carries; -1 means the key is new.
    /// </summary>
    static int IndexOf(List<KeyValuePair<string, string>> aList, string aKey)
    {
        for (int i = 0; i < aList.Count; i++)
            if (aList[i].Key == aKey) return i;
        return -1;
    }

    /// <summary>The event name and ':', then each pair as key immediately followed by value, joined with ':' (no pairs: "Name:").</summary>
    public static string DesignEventId(string aName, (string, string)[] aProperties) => DesignEventId(aName, (ReadOnlySpan<(string, string)>)aProperties);

    /// <summary>
    /// LevelStart with the pair level and 5 becomes "LevelStart:level5"; a second pair coins and 10
    /// makes it "LevelStart:level5:coins10".
    /// </summary>
    static string DesignEventId(string aName, ReadOnlySpan<(string, string)> aProperties)
    {
        var id = new StringBuilder(aName).Append(':');
        for (int i = 0; i < aProperties.Length; i++)
        {
            if (i > 0) id.Append(':');
            id.Append(aProperties[i].Item1).Append(aProperties[i].Item2);
        }
        return id.ToString();
    }

    /// <summary>An event's name (its member's) and the design ids of its one-number forms, each made once.</summary>
    static class EventName<T> where T : struct, Enum
    {
        /// <summary>
        /// Each enum type gets its own pair of dictionaries, so equal numeric values of two enums
        /// cannot mix.
        /// </summary>
        static readonly Dictionary<T, string> Names = new();
        static readonly Dictionary<(T, string, int), string> DesignIds = new();

        public static string Of(T aEnumID)
        {
            // Enum.ToString runs once per member; later events reuse the text.
            if (!Names.TryGetValue(aEnumID, out var name)) Names[aEnumID] = name = aEnumID.ToString();
            return name;
        }

        /// <summary>
        /// Returns the cached id for this event, key and number, or builds and stores it. Prepare
        /// calls it just for that side effect.
        /// </summary>
        public static string DesignId(T aEnumID, string aKey, int aValue)
        {
            if (DesignIds.TryGetValue((aEnumID, aKey, aValue), out var id)) return id;
            // A long session past the levels list meets new numbers for good: then all are let go at once.
            if (DesignIds.Count >= 256) DesignIds.Clear();
            ReadOnlySpan<(string, string)> property = [(aKey, ZelNumberText.Of(aValue))];
            return DesignIds[(aEnumID, aKey, aValue)] = DesignEventId(Of(aEnumID), property);
        }
    }

    public static void SetCustomDimension(string aValue, int aDimensionIndex)
    {
        if (_isReadyFirstAnalytics)
        {
            // Indexes 1 to 3 are forwarded and others, such as 0 or 4, get a warning. The check
            // runs only while the first service is ready.
            if (aDimensionIndex is >= 1 and <= 3) Services.FirstAnalytics.SetCustomDimension(aDimensionIndex, aValue);
            else EngineLog.Warning(string.Format("[StatsWrapper] Dimension `{0}` not available!", aDimensionIndex));
        }
        Log(string.Format("Set value `{0}` to `{1}` dimension.", aValue, aDimensionIndex));
    }

    /// <summary>
    /// Without a ready second service the property is dropped, not kept for later.
    /// </summary>
    public static void SetOnceUserProperty(string aKey, string aValue)
    {
        if (_isReadySecondAnalytics) Services.SecondAnalytics.SetUserPropertyOnce(aKey, aValue);
    }

    public static void TrackVirtualCurrency(string aItemName, int aCost, string aCurrency)
    {
        EngineLog.Warning("[StatsWrapper] Virtual currency tracking is not implemented for the second analytics service.");
        EngineLog.Warning("[StatsWrapper] Virtual currency tracking is not implemented for the first analytics service.");
        Log(string.Format("TrackCurrency: <b>{0}</b>, cost: {1}.", aItemName, aCost));
    }

    /// <summary>
    /// Silent unless the most recently woken wrapper had debugLog set.
    /// </summary>
    public static void Log(string aValue)
    {
        if (_isDebug) EngineLog.Info("[StatsWrapper] " + aValue);
    }
}
