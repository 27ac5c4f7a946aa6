using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

public delegate void LevelManagerDelegate();
public delegate void LevelManagerFailure(string aReason);

/// <summary>
/// Turns level indices into scene loads, picks random levels with self-adjusting weights and connects each
/// level's entities to the framework's engine around loads and unloads.
/// </summary>
public class LevelManager : Behaviour
{
    public event LevelManagerDelegate EventFinishLoading;
    /// <summary>A level could not be loaded: its scene is broken or missing, or its entry in the list is empty.
    /// The reason names the file.</summary>
    public event LevelManagerFailure EventLoadFailed;

    public LevelsPreset levelsPreset;
    public string entityContainerName = "Stage";
    public bool setLoadedSceneAsActive = false;

    RandomLevelItem[] _randomLevels;
    LevelLoader _loader;
    // Requests run one at a time, in order; [0] is the one running. Each keeps its own one-shot callbacks.
    readonly List<LevelRequest> _requests = new();
    // Scenes that failed to load this run: random picks pass them over.
    readonly HashSet<string> _failedScenes = new();
    string _unplayableReason;
    // Callbacks set while no request waits for them go to the next request.
    LevelManagerDelegate _loadedCallback;
    LevelManagerDelegate _unloadedCallback;

    public int TotalLevels
    {
        get
        {
            AssertPreset();
            return levelsPreset?.levels.Length ?? 0;
        }
    }

    internal RandomLevelItem[] RandomLevels => _randomLevels;

    public string LastScene => _loader == null || _loader.scenesHistory.Count == 0 ? "" : _loader.scenesHistory[^1];
    public List<string> ScenesHistory => _loader?.scenesHistory;
    public bool IsLevelLoaded => _loader != null && _loader.HasScene;
    /// <summary>The scene of the last level load that failed, until a level loads again; null otherwise.</summary>
    public string FailedScene { get; private set; }

    /// <summary>A level request is running or waiting.</summary>
    public bool IsBusy => _requests.Count > 0;

    protected override void OnWake()
    {
        _loader = GetComponent<LevelLoader>();
        A.Assert(_loader == null, "LevelManager needs a LevelLoader on the same scene object.", "LevelManager");
        if (_loader != null) _loader.EventFailLoading += LoadFailedHandler;
    }

    /// <summary>
    /// The loaded callback of the request made in this frame (the caller's own, set right after it), else of the next
    /// request (a caller that sets it right before); replaces an earlier one.
    /// </summary>
    public LevelManager OnLoaded(LevelManagerDelegate aCallback)
    {
        var request = Waiting(r => r.Kind != LevelRequestKind.Unload && !r.Loaded);
        if (request != null) request.LoadedCallback = aCallback;
        else _loadedCallback = aCallback;
        return this;
    }

    /// <summary>The unloaded callback, bound to a request the same way as <see cref="OnLoaded"/>.</summary>
    public LevelManager OnUnloaded(LevelManagerDelegate aCallback)
    {
        var request = Waiting(r => r.Kind != LevelRequestKind.Load && !r.Unloaded);
        if (request != null) request.UnloadedCallback = aCallback;
        else _unloadedCallback = aCallback;
        return this;
    }

    LevelRequest Waiting(Func<LevelRequest, bool> aOpen)
    {
        if (_requests.Count == 0) return null;
        var latest = _requests[^1];
        return latest.Frame == Time.FrameCount && aOpen(latest) ? latest : null;
    }

    /// <summary>The level in play (the last scene loaded) is one of the levels list: a level played by name may not be.</summary>
    public bool IsPlayingListedLevel => IsListed(LastScene);

    /// <summary>The scene is one of the levels list.</summary>
    public bool IsListed(string aSceneName)
    {
        var levels = levelsPreset?.levels;
        if (levels == null) return false;
        foreach (var level in levels)
            if (level != null && level.sceneName == aSceneName) return true;
        return false;
    }

    public LevelManager LoadLevel(int aLevelIndex)
    {
        AssertPreset();
        if (!InBounds(aLevelIndex) || !HasScene(aLevelIndex)) return this;
        return LoadLevel(levelsPreset.levels[aLevelIndex].sceneName);
    }

    public LevelManager LoadLevel(string aLevelName) => Request(LevelRequestKind.Load, aLevelName);

    public LevelManager LoadRandom()
    {
        _randomLevels ??= InitializeRandomLevels();
        if (_randomLevels.Length == 0) return LoadLevel(FallbackRandomIndex());
        return LoadLevel(SelectRandomLevel());
    }

    public LevelManager UnloadLevel(string aLevelName) => Request(LevelRequestKind.Unload, aLevelName);

    public LevelManager UnloadCurrentAndLoad(int aLevelIndex)
    {
        AssertPreset();
        if (!InBounds(aLevelIndex) || !HasScene(aLevelIndex)) return this;
        return UnloadCurrentAndLoad(levelsPreset.levels[aLevelIndex].sceneName);
    }

    public LevelManager UnloadCurrentAndLoad(string aLevelName) => Request(LevelRequestKind.UnloadAndLoad, aLevelName);

    public LevelManager UnloadCurrentAndLoadRandom()
    {
        _randomLevels ??= InitializeRandomLevels();
        if (_randomLevels.Length == 0) return UnloadCurrentAndLoad(FallbackRandomIndex());
        return UnloadCurrentAndLoad(SelectRandomLevel());
    }

    public RandomLevelItem[] InitializeRandomLevels()
    {
        AssertPreset();
        var items = new List<RandomLevelItem>();
        var levels = levelsPreset?.levels ?? Array.Empty<LevelItem>();
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] != null && levels[i].isAllowForRandomSelection) items.Add(new RandomLevelItem { levelIndex = i, probability = 1f });
        return items.ToArray();
    }

    /// <summary>
    /// A weighted pick among the levels allowed for it; one whose scene failed to load this run is passed over while
    /// another is left, so a broken file is not picked again and again.
    /// </summary>
    public int SelectRandomLevel()
    {
        _randomLevels ??= InitializeRandomLevels();
        bool avoidFailed = false;
        if (_failedScenes.Count > 0)
            foreach (var item in _randomLevels) avoidFailed |= !HasFailed(item);
        float total = 0f;
        foreach (var item in _randomLevels) total += Weight(item, avoidFailed);
        float r = ZelRandom.Range(0f, total);

        int chosen = _randomLevels.Length - 1;
        float s = 0f;
        for (int i = 0; i < _randomLevels.Length; i++)
        {
            float p = Weight(_randomLevels[i], avoidFailed);
            if ((p > 0f || !avoidFailed) && s <= r && r <= s + p) { chosen = i; break; }
            s += p;
        }
        while (avoidFailed && HasFailed(_randomLevels[chosen])) chosen--;
        for (int i = 0; i < _randomLevels.Length; i++) _randomLevels[i].probability += 0.05f;
        A.Log("index=" + chosen + "   _randomLevels.Length=" + _randomLevels.Length + "   ");
        _randomLevels[chosen].probability = 0f;
        return _randomLevels[chosen].levelIndex;
    }

    float Weight(RandomLevelItem aItem, bool aAvoidFailed) => aAvoidFailed && HasFailed(aItem) ? 0f : aItem.probability;

    bool HasFailed(RandomLevelItem aItem) => _failedScenes.Contains(levelsPreset.levels[aItem.levelIndex].sceneName ?? "");

    /// <summary>No level allows random selection: warn and choose among all levels rather than index nothing.</summary>
    int FallbackRandomIndex()
    {
        A.Warning("No level is allowed for random selection; choosing among all levels.", "LevelManager");
        return ZelRandom.Range(0, System.Math.Max(0, TotalLevels - 1));
    }

    bool InBounds(int aLevelIndex)
    {
        if (levelsPreset != null && aLevelIndex >= 0 && aLevelIndex < levelsPreset.levels.Length) return true;
        A.Warning(string.Format("Index of level out of bounds ({0}).", aLevelIndex), "LevelManager");
        // With no level at all nothing would ever load: say so on the cover instead of leaving it spinning.
        if (levelsPreset != null && levelsPreset.levels.Length == 0) Fail($"{PresetFile}: \"levels\" is empty, so there is no level to play");
        return false;
    }

    string PresetFile => ContentLibrary.Current?.ShowResourceFile(levelsPreset.Name) ?? levelsPreset.Name;

    /// <summary>An entry of the list that is null, names no scene or one outside the content folder cannot load: say which, in which file.</summary>
    bool HasScene(int aLevelIndex)
    {
        var item = levelsPreset.levels[aLevelIndex];
        string fault = item == null ? "is null"
            : string.IsNullOrWhiteSpace(item.sceneName) ? "names no scene"
            : !ContentLibrary.IsInsideContent(item.sceneName) ? $".sceneName \"{item.sceneName}\" is not a path inside the content folder"
            : null;
        if (fault == null) return true;
        Fail($"{PresetFile}: levels[{aLevelIndex}]{(fault[0] == '.' ? "" : " ")}{fault}, so level {aLevelIndex + 1} cannot be loaded");
        return false;
    }

    void Fail(string aReason)
    {
        A.Error(aReason, "LevelManager");
        EventLoadFailed?.Invoke(aReason);
    }

    void AssertPreset() => A.Assert(levelsPreset == null, "LevelsPreset is not setted!", "LevelManager");

    // ---- requests --------------------------------------------------------------------------------

    /// <summary>
    /// Queues a load, unload or unload-and-load behind the one running, so two level scenes are never loaded at
    /// once; a request for the same scene as the latest one is dropped with a warning (two restarts in one frame),
    /// unless that one has loaded its level already (a restart asked for from its loaded callback must still run).
    /// </summary>
    LevelManager Request(LevelRequestKind aKind, string aSceneName)
    {
        if (_requests.Count > 0 && _requests[^1].Kind == aKind && _requests[^1].SceneName == aSceneName && !_requests[^1].Loaded)
        {
            // The callbacks set for the dropped request belong to the one that does the same work.
            var same = _requests[^1];
            if (_loadedCallback != null && !same.Loaded) same.LoadedCallback = _loadedCallback;
            if (_unloadedCallback != null && !same.Unloaded) same.UnloadedCallback = _unloadedCallback;
            _loadedCallback = null;
            _unloadedCallback = null;
            same.Frame = Time.FrameCount;
            A.Warning("A request to " + Describe(aKind) + " `" + aSceneName + "` is already in progress; this one is dropped.", "LevelManager");
            return this;
        }
        var request = new LevelRequest
        {
            Kind = aKind, SceneName = aSceneName, Frame = Time.FrameCount, LoadedCallback = _loadedCallback, UnloadedCallback = _unloadedCallback,
        };
        _loadedCallback = null;
        _unloadedCallback = null;
        _requests.Add(request);
        if (_requests.Count == 1) StartRequest(request);
        return this;
    }

    static string Describe(LevelRequestKind aKind) => aKind switch
    {
        LevelRequestKind.Load => "load",
        LevelRequestKind.Unload => "unload",
        _ => "unload the current level and load",
    };

    void StartRequest(LevelRequest aRequest)
    {
        switch (aRequest.Kind)
        {
            case LevelRequestKind.Load:
                _loader.LoadScene(aRequest.SceneName).OnFinishLoading(LevelLoadedHandler);
                break;
            case LevelRequestKind.Unload:
                _loader.UnloadScene(aRequest.SceneName).OnBeginUnloading(LevelUnloadingHandler).OnFinishUnloading(RequestDone);
                break;
            default:
                _loader.UnloadCurrentAndLoad(aRequest.SceneName).OnBeginUnloading(LevelUnloadingHandler).OnFinishLoading(LevelLoadedHandler);
                break;
        }
    }

    void RequestDone()
    {
        if (_requests.Count == 0) return;
        _requests.RemoveAt(0);
        if (_requests.Count > 0) StartRequest(_requests[0]);
    }

    void LoadFailedHandler(string aSceneName, float aProgress)
    {
        RequestDone();
        // The content library has logged the scene's fault already.
        MarkFailed(aSceneName, _loader.LastError ?? $"scene `{aSceneName}` could not be loaded");
    }

    void MarkFailed(string aSceneName, string aReason)
    {
        FailedScene = aSceneName;
        _failedScenes.Add(aSceneName);
        EventLoadFailed?.Invoke(aReason);
    }

    /// <summary>
    /// A level that loaded but cannot be played (a part its start needs is missing) is handled as one that did not
    /// load: the cover says why, in place of the lobby. Called from the level's own start, which runs while its load
    /// finishes; the level stays in the world until the next one replaces it.
    /// </summary>
    public void ReportUnplayable(string aReason)
    {
        A.Error(aReason, "LevelManager");
        if (IsBusy) _unplayableReason ??= aReason;
        else MarkFailed(LastScene, aReason);
    }

    LevelRequest Running => _requests.Count > 0 ? _requests[0] : null;

    // Each step is guarded: a level whose entities or systems throw still finishes loading, so the loaded
    // callbacks run and the cover lifts; the log names what failed.

    void LevelUnloadingHandler()
    {
        var request = Running;
        ZelGuard.Run(static n => ZelEngine.RemoveEntitiesFromHierarchy(n), entityContainerName, this, "remove level entities");
        ZelEngine.Cleanup();
        if (request == null) return;
        request.Unloaded = true;
        var callback = request.UnloadedCallback;
        request.UnloadedCallback = null;
        if (callback != null) ZelGuard.Run(static c => c(), callback, this, "unloaded callback");
    }

    void LevelLoadedHandler()
    {
        var request = Running;
        if (_unplayableReason != null)
        {
            // No loaded callbacks: they would lift the cover over a level that cannot start.
            string reason = _unplayableReason;
            _unplayableReason = null;
            RequestDone();
            MarkFailed(_loader.CurrentScene, reason);
            return;
        }
        // Its level is in: the same request made from here on (a listener, the callback) is new work, not a repeat.
        if (request != null) request.Loaded = true;
        FailedScene = null;
        _failedScenes.Remove(_loader.CurrentScene);
        if (setLoadedSceneAsActive) SceneLoading.SetActiveScene(_loader.CurrentScene);
        ZelGuard.Run(static n => ZelEngine.AddEntitiesFromHierarchy(n), entityContainerName, this, "add level entities");
        ZelEngine.Initialize();
        ZelGuard.Each(EventFinishLoading, 0, static (h, _) => h(), this, "EventFinishLoading");
        if (request != null)
        {
            var callback = request.LoadedCallback;
            request.LoadedCallback = null;
            if (callback != null) ZelGuard.Run(static c => c(), callback, this, "loaded callback");
        }
        RequestDone();
    }
}

enum LevelRequestKind { Load, Unload, UnloadAndLoad }

/// <summary>One queued level request with the one-shot callbacks its caller set.</summary>
sealed class LevelRequest
{
    public LevelRequestKind Kind;
    public string SceneName;
    /// <summary>The frame the request was made (or last asked for again) in.</summary>
    public int Frame;
    public LevelManagerDelegate LoadedCallback;
    public LevelManagerDelegate UnloadedCallback;
    public bool Loaded;
    public bool Unloaded;
}
