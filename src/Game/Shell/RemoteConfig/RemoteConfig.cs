/*
 * Answers queries for named settings and A/B decisions through static methods that work on the
 * most recently woken instance. A query turns the enum member's name into a key, finds the
 * declared item, then picks between the remote value, a debug key and the declared default. Plain
 * values prefer the remote one over a debug key, while decision keys prefer the debug key. OnWake
 * must have run before the declared items can be found. When the analytics service reports new
 * values, listeners are told and should query again.
 */
using System.Globalization;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Named settings whose values can change from outside after release, and A/B decisions chosen by a key. Values
/// come from the first analytics service's remote configuration; until it is ready, debug keys and defaults apply.
/// Nothing is cached: every query asks the service again.
/// </summary>
public class RemoteConfig : Behaviour
{
    const string LogTag = "[RemoteConfig]";

    public delegate void ConfigUpdateDelegate();

    /// <summary>The declared settings; when left empty they are taken from <see cref="preset"/>.</summary>
    public ConfigItem[] configs = [];
    public RemoteConfigPreset preset;

    public event ConfigUpdateDelegate EventConfigUpdate;
    /// <summary>
    /// Holds at most one callback, which is dropped once an update has used it.
    /// </summary>
    ConfigUpdateDelegate _configUpdateCallback;
    FirstAnalyticsService _service;

    /// <summary>
    /// Static, so debug keys can be set before an instance wakes and outlast its destruction. They
    /// are stored by member name alone: two enum types with a member of the same name share one
    /// entry.
    /// </summary>
    static Dictionary<string, string> _debugKeys = new(StringComparer.Ordinal);
    static RemoteConfig _current;

    public static RemoteConfig Current
    {
        get
        {
            A.Assert(_current == null, "Not initialized yet!", LogTag);
            return _current;
        }
    }

    public static bool IsInitialized => Current != null;

    /// <summary>
    /// Reads the field directly and tolerates a missing instance or service, so it is false before
    /// OnWake and after OnDestroyed.
    /// </summary>
    static bool IsRemoteReady => _current?._service != null && _current._service.IsRemoteConfigReady;

    protected override void OnWake()
    {
        // Settings declared on the component win; the preset is consulted when there are none.
        if ((configs == null || configs.Length == 0) && preset?.configs != null)
        {
            configs = new ConfigItem[preset.configs.Length];
            // Copies keep later changes to these items out of the preset asset, which other scenes
            // share.
            for (int i = 0; i < configs.Length; i++) configs[i] = preset.configs[i].Copy();
        }
        _current = this;
        A.Verbose("Initialized.", LogTag);
        _service = Services.FirstAnalytics;
        _service.RemoteConfigUpdated += RemoteConfigUpdatedHandler;
    }

    protected override void OnDestroyed()
    {
        // The service can outlive this object, so the handler has to be removed or an update would
        // still reach a destroyed instance.
        if (_service != null) _service.RemoteConfigUpdated -= RemoteConfigUpdatedHandler;
        // A newer instance may have taken over already; its registration must stay.
        if (_current == this) _current = null;
    }

    /// <summary>Sets the one-time callback of the next configuration update, replacing an earlier one.</summary>
    public static RemoteConfig OnConfigUpdate(ConfigUpdateDelegate aCallback)
    {
        var current = Current;
        // Without an instance the callback is dropped and null is returned, so a caller has to
        // register again later.
        if (current != null) current._configUpdateCallback = aCallback;
        return current;
    }

    void RemoteConfigUpdatedHandler()
    {
        A.Verbose("Config received from the analytics service.", LogTag);
        A.Verbose("JSON: " + _service.GetRemoteConfigJson(), LogTag);
        // The event goes out before the one-time callback is read, so a listener that calls
        // OnConfigUpdate here has its callback run in this same update.
        EventConfigUpdate?.Invoke();
        var callback = _configUpdateCallback;
        // Cleared before the call, so a callback that registers another one keeps it for the next
        // update instead of having it wiped.
        _configUpdateCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Finds the first declared item whose name equals the member name, case included, and returns
    /// a copy. Without an instance or a match the result is a blank item, not null: its kind is
    /// ABTest, its default is null and it has no decisions.
    /// </summary>
    public static ConfigItem GetConfigItem<T>(T aConfigId) where T : struct, Enum
    {
        if (!IsInitialized) return new ConfigItem();
        string name = aConfigId.ToString();
        var items = _current.configs ?? [];
        int index = -1;
        for (int i = 0; i < items.Length; i++)
            if (items[i] != null && string.Equals(items[i].name, name, StringComparison.Ordinal)) { index = i; break; }
        if (index >= 0) return items[index].Copy();
        A.Error(string.Format("Can't find `{0}` test! ({1})", aConfigId, index), LogTag);
        return new ConfigItem();
    }

    /// <summary>
    /// Returns the remote value when the service is ready, else the debug key, else the declared
    /// default. An undeclared setting gives a null default, which GetConfigAsInt turns into -1.
    /// </summary>
    public static string GetConfig<T>(T aConfigId) where T : struct, Enum
    {
        var item = GetConfigItem(aConfigId);
        // A wrong kind costs a warning, yet the value is still looked up and returned.
        if (item.kind != ConfigItem.Kind.Config)
            A.Warning(string.Format("Requesting `{0}` as config value but it's a `{1}` value.", aConfigId, item.kind), LogTag);
        string name = aConfigId.ToString();
        if (IsRemoteReady) return _current._service.GetRemoteConfigValue(name, item.defaultValue);
        if (_debugKeys.TryGetValue(name, out var debug)) return debug;
        return item.defaultValue;
    }

    /// <summary>The value as a decimal integer; -1 when it is none.</summary>
    public static int GetConfigAsInt<T>(T aConfigId) where T : struct, Enum =>
        int.TryParse(GetConfig(aConfigId), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : -1;

    /// <summary>
    /// Fills the caller's array from a joined value, all entries or none. With '/' and an array of
    /// two, "1/30" gives "1" and "30"; "1/30/5" has three parts, so the array stays as it was.
    /// </summary>
    public static void GetConfig<T>(T aConfigId, char aSeparator, ref string[] aResult) where T : struct, Enum
    {
        string value = GetConfig(aConfigId);
        var parts = Split(value, aSeparator);
        if (!CheckLength(parts, aResult, value)) return;
        for (int i = 0; i < parts.Length; i++) aResult[i] = parts[i];
    }

    /// <summary>Each part that is a decimal integer replaces the caller's entry at its place; the rest keep theirs.</summary>
    public static void GetConfigAsInt<T>(T aConfigId, char aSeparator, ref int[] aResult) where T : struct, Enum
    {
        string value = GetConfig(aConfigId);
        var parts = Split(value, aSeparator);
        if (!CheckLength(parts, aResult, value)) return;
        // With '/' and {0, 60}, the value "1/x" ends as {1, 60}, since "x" is no integer.
        for (int i = 0; i < parts.Length; i++)
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) aResult[i] = v;
    }

    /// <summary>
    /// A null value is read as empty text, which splits into one empty part rather than none.
    /// </summary>
    static string[] Split(string value, char separator) => (value ?? "").Split(separator);

    /// <summary>
    /// The caller's array length states how many parts are expected; a null array or another count
    /// is refused with a warning.
    /// </summary>
    static bool CheckLength(string[] parts, Array result, string value)
    {
        if (result != null && parts.Length == result.Length) return true;
        A.Warning("Length of config values is not equals to server version! (value=" + value + ")", LogTag);
        return false;
    }

    /// <summary>
    /// The key GetDecision would try first: debug key, else remote value, else default. It neither
    /// checks the item's kind nor that a decision with this key exists.
    /// </summary>
    public static string GetKey<T>(T aConfigId) where T : struct, Enum
    {
        var item = GetConfigItem(aConfigId);
        string name = aConfigId.ToString();
        string value = item.defaultValue;
        if (IsRemoteReady) value = _current._service.GetRemoteConfigValue(name, item.defaultValue);
        if (_debugKeys.TryGetValue(name, out var debug)) value = debug;
        return value;
    }

    /// <summary>
    /// Null means there is no instance; an empty array means no decisions. A null entry keeps its
    /// place as a null key, so indexes match the declared decisions.
    /// </summary>
    public static string[] GetKeys<T>(T aConfigId) where T : struct, Enum
    {
        if (!IsInitialized) return null;
        var decisions = GetConfigItem(aConfigId).decisions ?? [];
        var keys = new string[decisions.Length];
        for (int i = 0; i < decisions.Length; i++) keys[i] = decisions[i]?.key;
        return keys;
    }

    /// <summary>
    /// Picks a key, looks up its decision and falls back to the default's. The result is null
    /// without an instance, for an item that is not an ABTest, or when the default key has no
    /// decision either, so callers must check before Execute.
    /// </summary>
    public static Decision GetDecision<T>(T aConfigId) where T : struct, Enum
    {
        if (!IsInitialized) return null;
        var item = GetConfigItem(aConfigId);
        if (item.kind != ConfigItem.Kind.ABTest)
        {
            A.Warning(string.Format("Requesting `{0}` as ABTest value but it's a `{1}` value.", aConfigId, item.kind), LogTag);
            return null;
        }
        string name = aConfigId.ToString();
        string decisionKey = item.defaultValue;
        if (IsRemoteReady) decisionKey = _current._service.GetRemoteConfigValue(name, item.defaultValue);
        // Checked after the remote value so that a debug key overrides it.
        if (_debugKeys.TryGetValue(name, out var debug))
        {
            decisionKey = debug;
            A.Verbose("Select decision `" + decisionKey + "` by debug key.", LogTag);
        }
        else
        {
            A.Verbose("Select decision `" + decisionKey + "`.", LogTag);
        }

        var found = FindDecision(item, decisionKey);
        if (found != null) return found;
        A.Warning("Can't find `" + decisionKey + "` decision! Try to select default decision.", LogTag);
        decisionKey = item.defaultValue;
        // A remote or debug key may name a decision this build does not declare, so the declared
        // default gets a second try.
        found = FindDecision(item, decisionKey);
        if (found != null) A.Verbose("Selected default `" + decisionKey + "` decision.", LogTag);
        return found;
    }

    static Decision FindDecision(ConfigItem item, string key)
    {
        // The first match ends the search, and a matching item without a decision counts as not
        // found.
        foreach (var d in item.decisions ?? [])
            if (d != null && d.key == key) return d.decision;
        return null;
    }

    /// <summary>
    /// Takes effect at the next query; no update event is raised, so a listener has to be refreshed
    /// by the caller.
    /// </summary>
    public static void SetDebugKey<T>(T aConfigId, string aValue) where T : struct, Enum
    {
        _debugKeys[aConfigId.ToString()] = aValue;
        A.Verbose(string.Format("Set debug key `{0}` for `{1}` test.", aValue, aConfigId), LogTag);
    }

    /// <summary>Forgets every debug key (a fresh start of the program has none).</summary>
    internal static void ClearDebugKeys() => _debugKeys.Clear();
}
