using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Boots and drives the program: fills the injection container when it wakes, configures logging, builds the
/// menu and loads the saved level on its first frame, then runs the framework's passes every frame and step.
/// </summary>
public class Game : ZelAbstractBootstrapper
{
    public Verbosity verbosity = Verbosity.Verbose;
    public bool stripHtmlTags = false;
    public int LoadNumLevel = 0;
    public bool ClearOnStart = false;

    public LevelManager LevelManager { get; private set; }

    public override void Configure(IInjectContainer aContainer)
    {
        aContainer.RegisterSingleton<Game>(this);
        LevelManager = GetComponent<LevelManager>();
        aContainer.RegisterSingleton<LevelManager>(LevelManager);
    }

    protected override void OnStart()
    {
        ApplyLaunchOptions();
        if (ClearOnStart)
        {
            Preferences.DeleteAll();
            Preferences.Save();
        }
        A.verbosity = verbosity;
        A.stripHtmlTags = stripHtmlTags;
        A.Verbose("<b>" + GameTemplate.Name + "</b> v" + GameTemplate.Version);
        Application.TargetFrameRate = 60;
        // A start scene without remote configuration keeps the ads wrapper's own pause settings.
        var remoteConfig = RemoteConfig.Current;
        if (remoteConfig != null) remoteConfig.EventConfigUpdate += UpdateConfigHandler;
        InitializeSystems();
        LoadSavedLevel();
        StatsWrapper.Track(TrackId.GameStarted);
    }

    /// <summary>Takes the interstitial pause from the first remote configuration that arrives.</summary>
    public void UpdateConfigHandler()
    {
        var remoteConfig = RemoteConfig.Current;
        if (remoteConfig != null) remoteConfig.EventConfigUpdate -= UpdateConfigHandler;
        var pair = new[] { 1, 15 };
        RemoteConfig.GetConfigAsInt(ConfigId.InterSetup, '/', ref pair);
        AdWrapper.IsUseDelayBetweenInterstitials = pair[0] > 0;
        AdWrapper.DelayBetweenInterstitials = pair[1];
        A.Verbose(string.Format("IsUseDelay: {0}, Delay: {1} sec.", AdWrapper.IsUseDelayBetweenInterstitials, AdWrapper.DelayBetweenInterstitials),
            "[InterstitialSettings]");
    }

    /// <summary>The command line overrides the development settings of the start scene.</summary>
    void ApplyLaunchOptions()
    {
        var options = Application.LaunchOptions;
        if (options.TryGetValue("level", out var level) && int.TryParse(level, out int number)) LoadNumLevel = number;
        if (options.ContainsKey("clear-save")) ClearOnStart = true;
        if (options.TryGetValue("verbosity", out var text)) verbosity = ZelEnum.Parse(text, verbosity);
    }

    void InitializeSystems()
    {
    }

    void LoadSavedLevel()
    {
        var saveBox = SaveBoxLoader.Load();
        int index = LoadNumLevel > 0 ? LoadNumLevel - 1 : saveBox.levelIndex;
        A.Log("Game levelIndex=" + index + "   TotalLevels=" + LevelManager.TotalLevels);
        if (index < LevelManager.TotalLevels)
        {
            A.Log("Game загружаем текущий уровень");
            LevelManager.LoadLevel(index);
        }
        else
        {
            A.Log("Game загружаем случайный уровень");
            LevelManager.LoadRandom();
        }
    }

    protected override void OnFrame() => ZelEngine.Execute();

    protected override void OnPhysicsStep() => ZelEngine.ExecuteFixed();
}
