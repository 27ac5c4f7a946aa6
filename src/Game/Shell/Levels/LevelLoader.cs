using System.Collections;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

public delegate void LevelLoaderDelegate(string aSceneName, float aProgress);
public delegate void LevelLoaderCallback();
public delegate void LevelLoaderFailure(string aSceneName, string aReason);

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
    /// <summary>A scene that does not exist or does not load; the reason names its file.</summary>
    public event LevelLoaderFailure EventFailLoading;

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

    static void Run(ref LevelLoaderCallback callback)
    {
        var c = callback;
        callback = null;
        c?.Invoke();
    }

    IEnumerator Loading(string aSceneName)
    {
        A.Verbose("Start loading `" + aSceneName + "` scene.", "LevelLoader");
        _stopwatch.Restart();
        _progress = 0f;
        Run(ref _beginLoadingCallback);
        EventBeginLoading?.Invoke(aSceneName, 0f);
        SceneLoading.BackgroundPriority = loadThreadPriority;

        var operation = SceneLoading.LoadAdditiveAsync(aSceneName, allowActivation: false);
        while (!operation.IsDone)
        {
            if (MathF.Abs(operation.Progress - _progress) > 1e-6f)
            {
                _progress = operation.Progress;
                EventProcessLoading?.Invoke(aSceneName, _progress);
            }
            if (operation.Progress >= 0.9f) operation.AllowActivation = true;
            yield return null;
        }
        // A scene that does not exist or does not load: the engine has logged why; whoever waits is told.
        if (operation.Error != null)
        {
            EventFailLoading?.Invoke(aSceneName, operation.Error.Message);
            yield break;
        }

        yield return new WaitSeconds(delayAfterSceneLoading);

        _progress = 1f;
        EventProcessLoading?.Invoke(aSceneName, 1f);
        HasScene = true;
        CurrentScene = aSceneName;
        AddToHistory(aSceneName);
        _stopwatch.Stop();
        A.Verbose(string.Format("Scene `{0}` loaded in {1} ms.", aSceneName, _stopwatch.ElapsedMilliseconds), "LevelLoader");
        EventFinishLoading?.Invoke(CurrentScene, 1f);
        Run(ref _finishLoadingCallback);
    }

    IEnumerator Unloading(string aSceneName)
    {
        A.Verbose("Start unloading `" + aSceneName + "` scene.", "LevelLoader");
        _stopwatch.Restart();
        yield return new WaitSeconds(UnloadDelay);

        _progress = 0f;
        Run(ref _beginUnloadingCallback);
        EventBeginUnloading?.Invoke(aSceneName, 0f);
        SceneLoading.BackgroundPriority = loadThreadPriority;

        var operation = SceneLoading.UnloadAsync(aSceneName);
        while (!operation.IsDone)
        {
            if (MathF.Abs(operation.Progress - _progress) > 1e-6f)
            {
                _progress = operation.Progress;
                EventProcessUnloading?.Invoke(aSceneName, _progress);
            }
            yield return null;
        }

        _progress = 1f;
        EventProcessUnloading?.Invoke(aSceneName, 1f);
        HasScene = false;
        CurrentScene = "";
        _stopwatch.Stop();
        A.Verbose(string.Format("Scene `{0}` unloaded in {1}ms.", aSceneName, _stopwatch.ElapsedMilliseconds), "LevelLoader");
        string last = scenesHistory.Count > 0 ? scenesHistory[^1] : "";
        EventFinishUnloading?.Invoke(last, 1f);
        Run(ref _finishUnloadingCallback);
    }
}
