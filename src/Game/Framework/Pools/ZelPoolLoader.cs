/*
 * Spreads the filling of pools over frames. StartLoading sets the parent object and rewinds the
 * cursor, then the Load routine adds one batch per pass and raises the events. The position is
 * kept in fields rather than in the routine, so disabling the component can stop the routine and
 * enabling it can start a fresh one that carries on from the next item.
 */
using System.Collections;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// A scene component that fills <see cref="ZelPool"/> from its presets, <see cref="countPerStep"/> items per frame,
/// reporting start, progress and completion.
/// </summary>
public class ZelPoolLoader : Behaviour
{
    public delegate void LoaderDelegate(ZelPoolLoader aLoader);
    public delegate void ProgressDelegate(ZelPoolLoader aLoader, float aProgress);

    public event LoaderDelegate EventStart;
    public event LoaderDelegate EventComplete;
    public event ProgressDelegate EventProcess;

    public ZelPoolPreset[] pools = Array.Empty<ZelPoolPreset>();
    public int countPerStep = 5;
    public bool loadOnStart;

    readonly PoolLoadCursor _cursor = new();
    bool _isStarted;
    /// <summary>
    /// Outlives a stopped routine, so a resumed load announces its start only if that had not
    /// happened yet.
    /// </summary>
    bool _isAnnounced;
    bool _isPaused;
    Action _startCallback;
    Action _completeCallback;

    public bool IsLoading => _isStarted;

    protected override void OnStart()
    {
        if (loadOnStart) StartLoading();
    }

    public ZelPoolLoader OnStart(Action aCallback)
    {
        _startCallback = aCallback;
        return this;
    }

    public ZelPoolLoader OnComplete(Action aCallback)
    {
        _completeCallback = aCallback;
        return this;
    }

    public ZelPoolLoader StartLoading()
    {
        if (_isStarted) return this;
        if (pools == null || pools.Length == 0)
        {
            // Assert takes the failure condition, so passing true reports the message.
            A.Assert(true, "Nothing for pooling!", this);
            return this;
        }
        ZelPool.SetParent(new SceneObject("Pools").Transform);
        _cursor.Begin(pools);
        _isStarted = true;
        _isAnnounced = false;
        StartRoutine(Load());
        return this;
    }

    // Deactivation stops the routine; without picking it up again the loader would stay loading for good.
    protected override void OnDisabled()
    {
        if (!_isStarted) return;
        StopAllRoutines();
        _isPaused = true;
    }

    protected override void OnEnabled()
    {
        if (!_isPaused) return;
        _isPaused = false;
        StartRoutine(Load());
    }

    IEnumerator Load()
    {
        if (!_isAnnounced)
        {
            // The wait lets a caller chain OnStart and OnComplete after StartLoading and still get
            // both calls.
            yield return WaitFrame.Instance;
            _isAnnounced = true;
            EventStart?.Invoke(this);
            Take(ref _startCallback)?.Invoke();
        }
        // With 12 items and 5 per step, the passes add 5, 5 and 2 and report 5/12, 10/12 and 1;
        // completion follows in the same frame as the last batch.
        while (true)
        {
            _cursor.AddNext(countPerStep);
            EventProcess?.Invoke(this, _cursor.Progress);
            if (_cursor.IsDone) break;
            yield return WaitFrame.Instance;
        }
        EventComplete?.Invoke(this);
        Take(ref _completeCallback)?.Invoke();
        _isStarted = false;
        _isAnnounced = false;
    }

    /// <summary>A one-shot callback: hands it out and forgets it (the loader system uses it too).</summary>
    internal static Action Take(ref Action callback)
    {
        // The field is emptied before the caller invokes the delegate, so a callback that
        // registers another does not wipe out the new one.
        var taken = callback;
        callback = null;
        return taken;
    }
}
