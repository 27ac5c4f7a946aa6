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

    protected override void OnWake()
    {
        _loader = GetComponent<LevelLoader>();
        A.Assert(_loader == null, "LevelManager needs a LevelLoader on the same scene object.", "LevelManager");
        // The content library has logged the scene's fault already.
        if (_loader != null) _loader.EventFailLoading += (_, reason) => EventLoadFailed?.Invoke(reason);
    }

    public LevelManager OnLoaded(LevelManagerDelegate aCallback) { _loadedCallback = aCallback; return this; }
    public LevelManager OnUnloaded(LevelManagerDelegate aCallback) { _unloadedCallback = aCallback; return this; }

    public LevelManager LoadLevel(int aLevelIndex)
    {
        AssertPreset();
        if (!InBounds(aLevelIndex) || !HasScene(aLevelIndex)) return this;
        return LoadLevel(levelsPreset.levels[aLevelIndex].sceneName);
    }

    public LevelManager LoadLevel(string aLevelName)
    {
        _loader.LoadScene(aLevelName).OnFinishLoading(LevelLoadedHandler);
        return this;
    }

    public LevelManager LoadRandom()
    {
        _randomLevels ??= InitializeRandomLevels();
        if (_randomLevels.Length == 0) return LoadLevel(FallbackRandomIndex());
        return LoadLevel(SelectRandomLevel());
    }

    public LevelManager UnloadLevel(string aLevelName)
    {
        _loader.UnloadScene(aLevelName).OnBeginUnloading(LevelUnloadingHandler);
        return this;
    }

    public LevelManager UnloadCurrentAndLoad(int aLevelIndex)
    {
        AssertPreset();
        if (!InBounds(aLevelIndex) || !HasScene(aLevelIndex)) return this;
        return UnloadCurrentAndLoad(levelsPreset.levels[aLevelIndex].sceneName);
    }

    public LevelManager UnloadCurrentAndLoad(string aLevelName)
    {
        _loader.UnloadCurrentAndLoad(aLevelName).OnBeginUnloading(LevelUnloadingHandler).OnFinishLoading(LevelLoadedHandler);
        return this;
    }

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

    public int SelectRandomLevel()
    {
        _randomLevels ??= InitializeRandomLevels();
        float total = 0f;
        foreach (var item in _randomLevels) total += item.probability;
        float r = ZelRandom.Range(0f, total);

        int chosen = _randomLevels.Length - 1;
        float s = 0f;
        for (int i = 0; i < _randomLevels.Length; i++)
        {
            float p = _randomLevels[i].probability;
            if (s <= r && r <= s + p) { chosen = i; break; }
            s += p;
        }
        for (int i = 0; i < _randomLevels.Length; i++) _randomLevels[i].probability += 0.05f;
        A.Log("index=" + chosen + "   _randomLevels.Length=" + _randomLevels.Length + "   ");
        _randomLevels[chosen].probability = 0f;
        return _randomLevels[chosen].levelIndex;
    }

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
        return false;
    }

    /// <summary>An entry of the list that is null or names no scene cannot load: say which, in which file.</summary>
    bool HasScene(int aLevelIndex)
    {
        var item = levelsPreset.levels[aLevelIndex];
        if (item != null && !string.IsNullOrWhiteSpace(item.sceneName)) return true;
        string file = ContentLibrary.Current?.ShowResourceFile(levelsPreset.Name) ?? levelsPreset.Name;
        Fail($"{file}: levels[{aLevelIndex}] {(item == null ? "is null" : "names no scene")}, so level {aLevelIndex + 1} cannot be loaded");
        return false;
    }

    void Fail(string aReason)
    {
        A.Error(aReason, "LevelManager");
        EventLoadFailed?.Invoke(aReason);
    }

    void AssertPreset() => A.Assert(levelsPreset == null, "LevelsPreset is not setted!", "LevelManager");

    void LevelUnloadingHandler()
    {
        ZelEngine.RemoveEntitiesFromHierarchy(entityContainerName);
        ZelEngine.Cleanup();
        var callback = _unloadedCallback;
        _unloadedCallback = null;
        callback?.Invoke();
    }

    void LevelLoadedHandler()
    {
        if (setLoadedSceneAsActive) SceneLoading.SetActiveScene(_loader.CurrentScene);
        ZelEngine.AddEntitiesFromHierarchy(entityContainerName);
        ZelEngine.Initialize();
        EventFinishLoading?.Invoke();
        var callback = _loadedCallback;
        _loadedCallback = null;
        callback?.Invoke();
    }
}
