using System.Collections;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

public delegate void LevelLoaderDelegate(string aSceneName, float aProgress);
public delegate void LevelLoaderCallback();

/// <summary>Loads and unloads one level scene next to the start scene, reporting through events and one-shot callbacks.</summary>
public class LevelLoader : Behaviour
{
    const int HistoryLimit = 10;
    const float UnloadDelay = 0.1f;

    public event LevelLoaderDelegate EventBeginLoading;
    public event LevelLoaderDelegate EventProcessLoading;
    public event LevelLoaderDelegate EventFinishLoading;
    public event LevelLoaderDelegate EventBeginUnloading;
    public event LevelLoaderDelegate EventProcessUnloading;
    public event LevelLoaderDelegate EventFinishUnloading;
    /// <summary>Raised when a scene could not be loaded (the engine has logged why); nothing of it is in the world.</summary>
    public event LevelLoaderDelegate EventFailLoading;
    /// <summary>Why the last scene that failed did not load, naming its file.</summary>
    public string LastError { get; private set; }

    public LoadingPriority loadThreadPriority = LoadingPriority.Normal;
    public float delayAfterSceneLoading = 0.25f;
    public List<string> scenesHistory = new();

    readonly RealTimeStopwatch _stopwatch = new();
    string _nextScene;
    float _progress;
    LevelLoaderCallback _beginLoadingCallback;
    LevelLoaderCallback _finishLoadingCallback;
    LevelLoaderCallback _beginUnloadingCallback;
    LevelLoaderCallback _finishUnloadingCallback;

    public string CurrentScene { get; private set; } = "";
    public bool HasScene { get; private set; }

    public LevelLoader LoadScene(string aSceneName)
    {
        StartRoutine(Loading(aSceneName));
        return this;
    }

    public LevelLoader UnloadScene(string aSceneName)
    {
        StartRoutine(Unloading(aSceneName));
        return this;
    }

    public LevelLoader UnloadCurrentAndLoad(string aSceneName)
    {
        _nextScene = aSceneName;
        EventFinishUnloading += UnloadedHandler;
        UnloadScene(CurrentScene);
        return this;
    }

    public LevelLoader OnBeginLoading(LevelLoaderCallback aCallback) { _beginLoadingCallback = aCallback; return this; }
    public LevelLoader OnFinishLoading(LevelLoaderCallback aCallback) { _finishLoadingCallback = aCallback; return this; }
    public LevelLoader OnBeginUnloading(LevelLoaderCallback aCallback) { _beginUnloadingCallback = aCallback; return this; }
    public LevelLoader OnFinishUnloading(LevelLoaderCallback aCallback) { _finishUnloadingCallback = aCallback; return this; }

    public void AddToHistory(string aSceneName)
    {
        scenesHistory.Add(aSceneName);
        if (scenesHistory.Count > HistoryLimit) scenesHistory.RemoveAt(0);
    }

    void UnloadedHandler(string aSceneName, float aProgress)
    {
        EventFinishUnloading -= UnloadedHandler;
        LoadScene(_nextScene);
    }

    // Handlers and callbacks are guarded: one that throws must not end the routine half-way, or the level would
    // never finish loading and the cover would stay up.
    void Run(ref LevelLoaderCallback callback, string aWhere)
    {
        var c = callback;
        callback = null;
        if (c != null) ZelGuard.Run(static x => x(), c, this, aWhere);
    }

    void Raise(LevelLoaderDelegate aHandlers, string aSceneName, float aProgress, string aWhere) =>
        ZelGuard.Each(aHandlers, (aSceneName, aProgress), static (h, a) => h(a.aSceneName, a.aProgress), this, aWhere);

    IEnumerator Loading(string aSceneName)
    {
        A.Verbose("Start loading `" + aSceneName + "` scene.", "LevelLoader");
        _stopwatch.Restart();
        _progress = 0f;
        Run(ref _beginLoadingCallback, "begin loading");
        Raise(EventBeginLoading, aSceneName, 0f, "EventBeginLoading");
        SceneLoading.BackgroundPriority = loadThreadPriority;

        var operation = SceneLoading.LoadAdditiveAsync(aSceneName, allowActivation: false);
        while (!operation.IsDone)
        {
            if (MathF.Abs(operation.Progress - _progress) > 1e-6f)
            {
                _progress = operation.Progress;
                Raise(EventProcessLoading, aSceneName, _progress, "EventProcessLoading");
            }
            if (operation.Progress >= 0.9f) operation.AllowActivation = true;
            yield return null;
        }
        // A scene that does not exist or does not load: the engine has logged why.
        if (operation.Error != null)
        {
            _finishLoadingCallback = null;
            LastError = operation.Error.Message;
            Raise(EventFailLoading, aSceneName, 0f, "EventFailLoading");
            yield break;
        }

        yield return new WaitSeconds(delayAfterSceneLoading);

        _progress = 1f;
        Raise(EventProcessLoading, aSceneName, 1f, "EventProcessLoading");
        HasScene = true;
        CurrentScene = aSceneName;
        AddToHistory(aSceneName);
        _stopwatch.Stop();
        A.Verbose(string.Format("Scene `{0}` loaded in {1} ms.", aSceneName, _stopwatch.ElapsedMilliseconds), "LevelLoader");
        Raise(EventFinishLoading, CurrentScene, 1f, "EventFinishLoading");
        Run(ref _finishLoadingCallback, "finish loading");
    }

    IEnumerator Unloading(string aSceneName)
    {
        A.Verbose("Start unloading `" + aSceneName + "` scene.", "LevelLoader");
        _stopwatch.Restart();
        yield return new WaitSeconds(UnloadDelay);

        _progress = 0f;
        Run(ref _beginUnloadingCallback, "begin unloading");
        Raise(EventBeginUnloading, aSceneName, 0f, "EventBeginUnloading");
        SceneLoading.BackgroundPriority = loadThreadPriority;

        var operation = SceneLoading.UnloadAsync(aSceneName);
        while (!operation.IsDone)
        {
            if (MathF.Abs(operation.Progress - _progress) > 1e-6f)
            {
                _progress = operation.Progress;
                Raise(EventProcessUnloading, aSceneName, _progress, "EventProcessUnloading");
            }
            yield return null;
        }

        _progress = 1f;
        Raise(EventProcessUnloading, aSceneName, 1f, "EventProcessUnloading");
        HasScene = false;
        CurrentScene = "";
        _stopwatch.Stop();
        A.Verbose(string.Format("Scene `{0}` unloaded in {1}ms.", aSceneName, _stopwatch.ElapsedMilliseconds), "LevelLoader");
        string last = scenesHistory.Count > 0 ? scenesHistory[^1] : "";
        Raise(EventFinishUnloading, last, 1f, "EventFinishUnloading");
        Run(ref _finishUnloadingCallback, "finish unloading");
    }
}
