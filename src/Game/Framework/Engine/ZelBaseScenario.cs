namespace Zelkova;

/// <summary>
/// Prioritised systems run in passes. Each pass walks its list from the last entry to the first, so the highest
/// priority runs first and, among equals, the one added last. A scenario is itself a system of every kind.
/// </summary>
public class ZelBaseScenario : ISystem, IInitializeSystem, IDeinitializeSystem, IExecuteSystem, IExecuteFixedSystem,
    ICleanupSystem, IEnableSystem, IDisableSystem, IResetSystem
{
    int _lockCount;
    bool _enabled = true;
    readonly List<ZelPriorityPair<ISystem>> _systems = new();
    readonly List<ZelPriorityPair<IInitializeSystem>> _initializeSystems = new();
    readonly List<ZelPriorityPair<IDeinitializeSystem>> _deinitializeSystems = new();
    readonly List<ZelPriorityPair<IExecuteSystem>> _executeSystems = new();
    readonly List<ZelPriorityPair<IExecuteFixedSystem>> _executeFixedSystems = new();
    readonly List<ZelPriorityPair<IEnableSystem>> _enableSystems = new();
    readonly List<ZelPriorityPair<IDisableSystem>> _disableSystems = new();
    readonly List<ZelPriorityPair<ICleanupSystem>> _cleanupSystems = new();
    readonly List<ZelPriorityPair<IResetSystem>> _resetSystems = new();
    readonly List<(ZelPriorityPair<ISystem> Pair, PendingChange Change)> _pending = new();

    public string Name;

    public ZelBaseScenario(string aName) => Name = aName;

    public bool IsLocked => _lockCount > 0;
    public bool IsEnabled => _enabled;

    public virtual T Add<T>(int aPriority = 0) where T : ISystem, new()
    {
        var system = new T();
        Add(system, aPriority);
        return system;
    }

    public virtual ISystem Add(ISystem aSystem, int aPriority = 0)
    {
        if (_lockCount >= 1)
        {
            _pending.Add((new ZelPriorityPair<ISystem>(aSystem, aPriority), PendingChange.Add));
            return aSystem;
        }

        Insert(_systems, aSystem, aPriority);
        if (aSystem is IInitializeSystem init) Insert(_initializeSystems, init, aPriority);
        if (aSystem is IDeinitializeSystem deinit) Insert(_deinitializeSystems, deinit, aPriority);
        if (aSystem is IDisableSystem disable) Insert(_disableSystems, disable, aPriority);
        if (aSystem is IEnableSystem enable) Insert(_enableSystems, enable, aPriority);
        if (aSystem is IExecuteSystem execute) Insert(_executeSystems, execute, aPriority);
        if (aSystem is IExecuteFixedSystem executeFixed) Insert(_executeFixedSystems, executeFixed, aPriority);
        if (aSystem is ICleanupSystem cleanup) Insert(_cleanupSystems, cleanup, aPriority);
        if (aSystem is IResetSystem reset) Insert(_resetSystems, reset, aPriority);
        aSystem.AddedToEngine();
        return aSystem;
    }

    public virtual ISystem Remove(ISystem aSystem)
    {
        if (_lockCount >= 1)
        {
            _pending.Add((new ZelPriorityPair<ISystem>(aSystem, 0), PendingChange.Remove));
            return aSystem;
        }

        RemoveAll(_systems, aSystem);
        if (aSystem is IInitializeSystem) RemoveAll(_initializeSystems, aSystem);
        if (aSystem is IDeinitializeSystem) RemoveAll(_deinitializeSystems, aSystem);
        if (aSystem is IDisableSystem) RemoveAll(_disableSystems, aSystem);
        if (aSystem is IEnableSystem) RemoveAll(_enableSystems, aSystem);
        if (aSystem is IExecuteSystem) RemoveAll(_executeSystems, aSystem);
        if (aSystem is IExecuteFixedSystem) RemoveAll(_executeFixedSystems, aSystem);
        if (aSystem is ICleanupSystem) RemoveAll(_cleanupSystems, aSystem);
        if (aSystem is IResetSystem) RemoveAll(_resetSystems, aSystem);
        aSystem.RemovedFromEngine();
        return aSystem;
    }

    public T Remove<T>() where T : class
    {
        var found = Get<T>();
        if (found != null) Remove((ISystem)found);
        return found;
    }

    /// <summary>The first system (lowest priority first, then order of addition) that is a T.</summary>
    public T Get<T>() where T : class
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].System is T t) return t;
        return null;
    }

    public void Lock() => _lockCount++;

    public void Unlock()
    {
        _lockCount--;
        if (_lockCount > 0) return;
        _lockCount = 0;
        ApplyPending();
    }

    /// <summary>Applies the queued changes in request order (taken out first, so a nested unlock cannot repeat them).</summary>
    public void ApplyPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (pair, change) in batch)
        {
            if (change == PendingChange.Add) Add(pair.System, pair.Priority);
            else Remove(pair.System);
        }
    }

    public virtual void AddedToEngine() { }
    public virtual void RemovedFromEngine() { }

    // The passes re-read their list at every step and find the current entry again when the call shifted the list,
    // so a system may add or remove others (or itself) mid-pass without one running twice or being skipped. A system
    // that throws is logged with its name and the pass, and the rest of the pass still runs.

    public virtual void Initialize() => Walk(_initializeSystems, static s => s.Initialize(), "Initialize");
    public virtual void Deinitialize() => Walk(_deinitializeSystems, static s => s.Deinitialize(), "Deinitialize");

    public virtual void Execute()
    {
        if (_enabled) Walk(_executeSystems, static s => s.Execute(), "Execute");
    }

    public virtual void ExecuteFixed()
    {
        if (_enabled) Walk(_executeFixedSystems, static s => s.ExecuteFixed(), "ExecuteFixed");
    }

    public virtual void Cleanup()
    {
        if (_enabled) Walk(_cleanupSystems, static s => s.Cleanup(), "Cleanup");
    }

    public virtual void Disable()
    {
        Walk(_disableSystems, static s => s.Disable(), "Disable");
        _enabled = false;
    }

    public virtual void Enable()
    {
        Walk(_enableSystems, static s => s.Enable(), "Enable");
        _enabled = true;
    }

    public virtual void Reset() => Walk(_resetSystems, static s => s.Reset(), "Reset");

    static void Walk<T>(List<ZelPriorityPair<T>> list, Action<T> pass, string passName) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var current = list[i].System;
            ZelGuard.Run(pass, current, current, passName);
            i = Refind(list, i, current);
        }
    }

    /// <summary>Stable insertion: after every entry of lower or equal priority.</summary>
    static void Insert<T>(List<ZelPriorityPair<T>> list, T system, int priority)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Priority > priority) i--;
        list.Insert(i, new ZelPriorityPair<T>(system, priority));
    }

    /// <summary>Where <paramref name="current"/> sits now; <paramref name="i"/> if unmoved or gone (it removed itself).</summary>
    static int Refind<T>(List<ZelPriorityPair<T>> list, int i, T current) where T : class
    {
        if (i < list.Count && ReferenceEquals(list[i].System, current)) return i;
        for (int j = list.Count - 1; j >= 0; j--)
            if (ReferenceEquals(list[j].System, current)) return j;
        return i;
    }

    static void RemoveAll<T>(List<ZelPriorityPair<T>> list, ISystem system)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i].System, system)) list.RemoveAt(i);
    }
}
