/*
 * Owns the banner, rewarded and interstitial objects and gives screens static access to them.
 * Waking loads the settings, copies the interstitial delay from them, creates the three ad objects
 * and then raises EventReady; destruction takes the objects away again. The state is static, so
 * the wrapper that woke last serves everyone. The Track methods pass ad statistics on to
 * StatsWrapper when the settings allow it.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The one place screens ask for ads. No ad provider is connected: the wrapper keeps the whole interface, its
/// settings and its logging, but no ad is ever ready and no reaction ever runs.
/// </summary>
public class AdWrapper : Behaviour
{
    const string LogTag = "[AdWrapper]";
    public const string SettingsPath = "Kettlebay/AdSettings";

    public delegate void ReadyDelegate();
    public delegate void PauseDelegate(bool aPaused);

    public bool hideRewarded;
    public bool hideBanner;
    public bool hideInterstitial;

    static readonly string _version = "1.4.2";
    static bool _isReady;
    static AdWrapper _instance;
    static AdBanner _banner;
    static AdRewarded _rewarded;
    static AdInterstitial _interstitial;
    static AdSettings _settings;

    /// <summary>
    /// Both delay values are set from the settings on waking, and Game.UpdateConfigHandler
    /// overwrites them when remote configuration arrives; the last writer wins.
    /// </summary>
    public static bool IsUseDelayBetweenInterstitials { get; set; }
    public static float DelayBetweenInterstitials { get; set; }

    public static event ReadyDelegate EventReady;
    public event PauseDelegate EventPause;

    public static AdWrapper Current => _instance;
    public static string Version => _version;

    public static AdSettings Settings
    {
        get
        {
            // Loaded on first read and then cached. A failed load leaves null, so the next read
            // tries again and logs the error again.
            if (_settings == null) Setup();
            A.Assert(_settings == null, "Can't load AdSettings!", LogTag);
            return _settings;
        }
    }

    public static AdBanner Banner => Initialized(_banner, "Banner not initialized!");

    public static AdRewarded Rewarded => Initialized(_rewarded, "Rewarded not initialized!");

    public static AdInterstitial Interstitial => Initialized(_interstitial, "Interstitial not initialized!");

    /// <summary>
    /// The condition passed to A.Assert is the failure itself, a null object. The ad objects exist
    /// only between OnWake and OnDestroyed, so callers such as RewardedOffer also check for null.
    /// </summary>
    static T Initialized<T>(T aFormat, string aMissing) where T : class
    {
        A.Assert(aFormat == null, aMissing, LogTag);
        return aFormat;
    }

    /// <summary>
    /// Null when the settings did not load or have no android block.
    /// </summary>
    public string BannerKey => Settings?.android?.banner;
    public string InterstitialKey => Settings?.android?.interstitial;
    public string RewardedKey => Settings?.android?.rewarded;

    public static bool IsReady()
    {
        if (!_isReady) A.Warning("Not ready yet!", LogTag);
        return _isReady;
    }

    static void Setup()
    {
        try
        {
            // A missing content library is turned into an exception so that it takes the same path
            // as a failed load: logged, with the settings left null.
            var content = ContentLibrary.Current ?? throw new InvalidOperationException("no content library is loaded");
            _settings = content.Load<AdSettings>(SettingsPath);
        }
        catch (Exception e)
        {
            _settings = null;
            A.Error(string.Format("Error getting Settings: {0}", e.Message), LogTag);
        }
    }

    protected override void OnWake()
    {
        _instance = this;
        _isReady = true;
        // Each run reads the settings of its own content.
        _settings = null;
        var settings = Settings;
        // Without settings the delay values keep what they had before.
        if (settings != null)
        {
            IsUseDelayBetweenInterstitials = settings.isUseDelayBetweenInterstitials;
            DelayBetweenInterstitials = settings.delayBetweenInterstitials;
        }
        _interstitial = new AdInterstitial(this);
        _rewarded = new AdRewarded(this);
        _banner = new AdBanner(this);
        _banner.Show();
        // Raised last, so handlers find all three ad objects in place. The event is not replayed:
        // a handler added after waking has to check IsReady instead.
        EventReady?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // If a newer wrapper has already taken over, destroying the old one must not clear the
        // newer one's objects.
        if (_instance != this) return;
        _instance = null;
        _isReady = false;
        _banner = null;
        _rewarded = null;
        _interstitial = null;
    }

    protected override void OnPaused(bool aPaused)
    {
        EventPause?.Invoke(aPaused);
        A.Verbose(string.Format("Application Pause: {0}", aPaused), LogTag);
    }

    public void Track(AdId aId)
    {
        // The pattern also fails on null, so nothing is tracked when the settings could not be
        // loaded.
        if (Settings is { trackStats: true }) StatsWrapper.Track(aId);
    }

    public void Track(AdId aId, string aKey, string aValue)
    {
        if (Settings is { trackStats: true }) StatsWrapper.Track(aId, new[] { (aKey, aValue) });
    }

    public void Track(AdId aId, int aCode, string aPlaceName)
    {
        // The invariant culture keeps the code's text the same on every device: code -3 at "lobby"
        // is sent as ("code", "-3") and ("place", "lobby").
        if (Settings is { trackStats: true })
            StatsWrapper.Track(aId, new[] { ("code", aCode.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("place", aPlaceName) });
    }
}
