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

    public UIRoot UiRoot { get; private set; }
    public UICamera UiCamera { get; private set; }
    public LevelManager LevelManager { get; private set; }

    LevelManagerDelegate _levelLoaded;
    bool _startFailed;
    Action _showLobby;
    BrokenLevelSkip _brokenLevelSkip;

    public override void Configure(IInjectContainer aContainer)
    {
        // A seeded launch repeats every draw of the game's own random source too.
        if (Application.LaunchOptions.TryGetValue("seed", out var seed) && int.TryParse(seed, out int value)) ZelRandom.Seed(value);
        // The logger's level is set on waking, so components that start before the bootstrap (the notification
        // manager) already log at the level the command line asked for.
        ApplyVerbosity();
        aContainer.RegisterSingleton<Game>(this);
        UiRoot = ResizeScreenHandler.FindUiRoot();
        aContainer.RegisterSingleton<UIRoot>(UiRoot);
        UiCamera = SceneObject.FindFirst<UICamera>(true);
        aContainer.RegisterSingleton<UICamera>(UiCamera);
        LevelManager = GetComponent<LevelManager>();
        aContainer.RegisterSingleton<LevelManager>(LevelManager);
        aContainer.RegisterSingleton<ResizeScreenHandler>(GetComponent<ResizeScreenHandler>());
        // Cleared when the bootstrap wakes, before any component's first frame can read the save record.
        ApplyLaunchOptions();
        if (ClearOnStart)
        {
            Preferences.DeleteAll();
            Preferences.Save();
        }
    }

    protected override void OnStart()
    {
        A.Verbose("<b>" + GameTemplate.Name + "</b> v" + GameTemplate.Version);
        Application.TargetFrameRate = 60;
        // A start scene without remote configuration keeps the ads wrapper's own pause settings.
        var remoteConfig = RemoteConfig.Current;
        if (remoteConfig != null) remoteConfig.EventConfigUpdate += UpdateConfigHandler;
        // One level deep: children the start scene keeps switched off come on; their own children stay as they are.
        UiRoot?.Transform.ActivateAll();
        InitializeSystems();
        try { InitializeUI(); }
        catch (Lanternfall.Engine.Content.ContentException e)
        {
            // A screen without its view: say so on the cover and stop driving the screens, which would fail each frame.
            A.Error(e.Message, "Game");
            _startFailed = true;
            ShowFailure("The game could not start.", e.Message);
            return;
        }
        var menu = ZelEngine.Get<Menu>();
        menu.GetController<TransitionController>().ShowImmediately();
        menu.GetController<TouchStickController>().SetEnable(false).SetVisible(false);
        _levelLoaded ??= LevelLoadedHandler;
        LevelManager.OnLoaded(_levelLoaded);
        LevelManager.EventLoadFailed += LevelFailedHandler;
        _brokenLevelSkip = GetComponent<BrokenLevelSkip>() ?? SceneObject.AddComponent<BrokenLevelSkip>();
        if (GetComponent<PopupKeys>() == null) SceneObject.AddComponent<PopupKeys>();
        LoadSavedLevel();
        // An author's F5: the level again from its file.
        if (GetComponent<LevelHotReload>() == null) SceneObject.AddComponent<LevelHotReload>();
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
    }

    void ApplyVerbosity()
    {
        if (Application.LaunchOptions.TryGetValue("verbosity", out var text))
        {
            // The command line checks the name; a launch option set another way and misspelt is an error, not a quiet default.
            try { verbosity = ZelEnum.Parse<Verbosity>(text); }
            catch (ArgumentException e) { A.Error($"Launch option \"verbosity\": {e.Message} Keeping {verbosity}.", "Game"); }
        }
        A.verbosity = verbosity;
        A.stripHtmlTags = stripHtmlTags;
    }

    /// <summary>The menu scenario joins the root scenario at priority 0, above the self-adding scenarios at −1.</summary>
    void InitializeSystems()
    {
        ZelEngine.Add<Menu>(0);
    }

    /// <summary>
    /// The screen controllers, in their fixed order (transition, flying coins, lobby, in-game, debriefing, game over,
    /// touch stick, settings, rate-us, popup notice, health bars): the one created last runs first in every pass.
    /// </summary>
    void InitializeUI()
    {
        var menu = ZelEngine.Get<Menu>();
        menu.Create<TransitionController>();
        menu.Create<FlyingCoinsController>();
        menu.Create<LobbyController>();
        menu.Create<InGameController>();
        menu.Create<DebriefingController>();
        menu.Create<GameOverController>();
        menu.Create<TouchStickController>();
        menu.Create<SettingsController>();
        menu.Create<RateUsController>();
        menu.Create<PopupNotifyController>();
        menu.Create<HealthBarController>();
    }

    void LevelLoadedHandler()
    {
        ZelEngine.Get<Menu>().GetController<TransitionController>().Hide();
        _showLobby ??= ShowLobbyUnlessStarted;
        ZelDelayed.Post(0.25f, _showLobby);
    }

    /// <summary>
    /// The lobby a quarter of a second after the first level is in, unless the player has tapped already: the
    /// level's start then shows the HUD, and a late lobby would cover the running level.
    /// </summary>
    void ShowLobbyUnlessStarted()
    {
        var menu = ZelEngine.Get<Menu>();
        if (menu.GetController<InGameController>().IsShowing) return;
        menu.GetController<LobbyController>().Show();
    }

    void LoadSavedLevel()
    {
        // A level named on the command line (one outside the levels list too) instead of the saved one.
        if (Application.LaunchOptions.TryGetValue("level-scene", out var sceneName))
        {
            A.Log("Game loads the level scene " + sceneName);
            LevelManager.LoadLevel(sceneName);
            return;
        }
        var saveBox = SaveBoxLoader.Load();
        if (LoadNumLevel > 0) PlayFrom(saveBox, LoadNumLevel);
        int index = LoadNumLevel > 0 ? LoadNumLevel - 1 : saveBox.levelIndex;
        if (index < 0)
        {
            A.Warning("The saved levelIndex " + index + " is below 0; loading the first level.", "Game");
            index = 0;
            // The record says so too: the next level change advances from it, and from below 0 it would ask for
            // a level below 0 again, which loads nothing and leaves the cover up.
            saveBox.levelIndex = 0;
            SaveBoxLoader.Write(saveBox);
        }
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

    /// <summary>
    /// A forced level becomes the record's level, so every screen names it, a win goes on to the level after it and
    /// a skip skips it; past the list <c>levelIndex</c> stays at <c>TotalLevels</c>, as after the last level.
    /// </summary>
    void PlayFrom(SaveBox aSaveBox, int aNumber)
    {
        int index = System.Math.Min(aNumber - 1, LevelManager.TotalLevels);
        if (aSaveBox.levelIndex == index && aSaveBox.displayLevelIndex == aNumber) return;
        A.Log("Game plays from level " + aNumber + " (the record had levelIndex=" + aSaveBox.levelIndex + ", displayLevelIndex=" + aSaveBox.displayLevelIndex + ")");
        aSaveBox.levelIndex = index;
        aSaveBox.displayLevelIndex = aNumber;
        SaveBoxLoader.Write(aSaveBox);
    }

    /// <summary>The cover stays, saying what went wrong, instead of a preloader that spins for ever.</summary>
    void ShowFailure(string aHeadline, string aReason)
    {
        string text = aHeadline + "\n\n" + aReason;
        var transition = ZelEngine.Get<Menu>()?.GetController<TransitionController>();
        if (transition?.View != null) transition.ShowError(text);
        else ShowBareFailure(text);
    }

    /// <summary>When the cover is what did not load, the text goes on a plain cover of its own, built here.</summary>
    void ShowBareFailure(string aText)
    {
        if (UiRoot == null) return;
        var cover = new SceneObject("Failure").AddComponent<UISprite>();
        cover.Transform.SetParent(UiRoot.Transform, false);
        cover.spriteName = "white";
        cover.color = Color.FromHex("#3A7BD5");
        (cover.width, cover.height, cover.depth) = (848, 1812, 1000);
        var label = new SceneObject("Text").AddComponent<UILabel>();
        label.Transform.SetParent(cover.Transform, false);
        label.text = TransitionView.ErrorLines(aText);
        (label.fontSize, label.bold, label.color) = (40, true, Color.White);
        (label.width, label.height, label.depth) = (760, 900, 1002);
    }

    void LevelFailedHandler(string aReason)
    {
        bool wayOn = _brokenLevelSkip.CanGoOn;
        ShowFailure("This level could not be loaded.", wayOn ? aReason + "\n\n" + BrokenLevelSkip.Prompt : aReason);
        if (wayOn) _brokenLevelSkip.Offer();
    }

    protected override void OnFrame()
    {
        if (!_startFailed) ZelEngine.Execute();
    }

    protected override void OnPhysicsStep()
    {
        if (!_startFailed) ZelEngine.ExecuteFixed();
    }
}
