/*
 * Fills the pools without a scene component: callers queue presets and call StartLoading, after
 * which each Execute adds one batch until the cursor is done. Start handlers run inside
 * StartLoading itself, so they have to be attached before it; progress and completion are raised
 * from Execute.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Zelkova;

/// <summary>
/// Fills <see cref="ZelPool"/> from presets loaded by resource path, <see cref="countPerStep"/> items per execute
/// step of the framework's engine.
/// </summary>
public class ZelPoolLoaderSystem : ISystem, IExecuteSystem
{
    public delegate void LoaderDelegate(ZelPoolLoaderSystem aLoader);
    public delegate void ProgressDelegate(ZelPoolLoaderSystem aLoader, float aProgress);

    public event LoaderDelegate EventStart;
    public event LoaderDelegate EventComplete;
    public event ProgressDelegate EventProcess;

    public readonly List<ZelPoolPreset> pools = new();
    /// <summary>
    /// Values below 1 act as 1, since the cursor adds at least one item per step while some remain.
    /// </summary>
    public int countPerStep = 5;

    readonly PoolLoadCursor _cursor = new();
    bool _isStarted;
    Action _startCallback;
    Action _completeCallback;

    public bool IsLoading => _isStarted;

    public virtual void AddedToEngine() { }
    public virtual void RemovedFromEngine() { }

    public ZelPoolLoaderSystem OnStart(Action aCallback)
    {
        _startCallback = aCallback;
        return this;
    }

    public ZelPoolLoaderSystem OnComplete(Action aCallback)
    {
        _completeCallback = aCallback;
        return this;
    }

    /// <summary>Loads the preset asset at a resource path and appends it; one that cannot be loaded is asserted and skipped.</summary>
    public ZelPoolLoaderSystem AddPreset(string aFileName)
    {
        // Needs a starting value: with no current library, `?.` skips the call and the out
        // variable is not assigned.
        ZelPoolPreset preset = null;
        try { ContentLibrary.Current?.TryLoad(aFileName, out preset); }
        catch (ContentException e) { EngineLog.Warning(e.Message); }
        // Reports when the preset is null; the overload then ignores that null, so a call chain
        // carries on.
        A.Assert(preset == null, "Can't load `" + aFileName + "` pool asset!", this);
        return AddPreset(preset);
    }

    /// <summary>Adds a preset made in code (or loaded elsewhere).</summary>
    public ZelPoolLoaderSystem AddPreset(ZelPoolPreset aPreset)
    {
        if (aPreset != null) pools.Add(aPreset);
        return this;
    }

    public ZelPoolLoaderSystem StartLoading()
    {
        if (_isStarted)
        {
            A.Editor.Warning("Already started!", this);
            return this;
        }
        if (pools.Count == 0)
        {
            A.Assert(true, "Nothig for loading!", this);
            return this;
        }
        // Comes before the first batch because ZelPool.Add reads the parent as it makes each
        // holder.
        ZelPool.SetParent(new SceneObject("Pools").Transform);
        // The item total is counted here, so a preset appended during the load is left out of that
        // run.
        _cursor.Begin(pools);
        EventStart?.Invoke(this);
        ZelPoolLoader.Take(ref _startCallback)?.Invoke();
        _isStarted = true;
        return this;
    }

    public virtual void Execute()
    {
        if (!_isStarted) return;
        _cursor.AddNext(countPerStep);
        EventProcess?.Invoke(this, _cursor.Progress);
        if (!_cursor.IsDone) return;
        // Cleared before the completion handlers run, so one of them can call StartLoading again.
        _isStarted = false;
        EventComplete?.Invoke(this);
        ZelPoolLoader.Take(ref _completeCallback)?.Invoke();
    }

    public override string ToString() => nameof(ZelPoolLoaderSystem);
}
