using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The running game: loaded scenes, the callback passes, routines, time, input and the engine modules
/// (physics, animation, tweens, UI). A host drives it one <see cref="RunFrame"/> at a time.
/// </summary>
public sealed partial class World
{
    public static World Current { get; private set; }

    readonly List<Scene> _scenes = new();
    readonly PassList[] _passes = new PassList[(int)Pass.Count];
    readonly List<Behaviour> _pendingStart = new(64);
    readonly List<Behaviour> _startBuffer = new(64);
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    readonly List<EngineModule> _modules = new();
    // Walked instead of the list, so a module added during a walk (on first use) joins from the next one.
    EngineModule[] _moduleWalk = Array.Empty<EngineModule>();
    double _physicsAccumulator;
    bool _wasFocused = true;

    public Scene ActiveScene { get; set; }
    public IReadOnlyList<Scene> Scenes => _scenes;
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; } = new();
    public ScreenState Screen { get; } = new();
    public ApplicationState Application { get; } = new();
    public RandomSource Random { get; } = new();
    /// <summary>The preferences store; in memory until the host opens the real file.</summary>
    public PreferencesStore Preferences { get; set; } = PreferencesStore.InMemory();
    /// <summary>At most this many physics steps run in one frame, so a slow frame never spirals.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;
    public IReadOnlyList<EngineModule> Modules => _modules;

    public World()
    {
        for (int i = 0; i < _passes.Length; i++) _passes[i] = new PassList((Pass)i);
        var start = new Scene("Untitled") { IsLoaded = true };
        _scenes.Add(start);
        ActiveScene = start;
        Current = this;
    }

    /// <summary>Makes this world the one that static engine facades talk to.</summary>
    public void MakeCurrent() => Current = this;

    public T AddModule<T>(T module) where T : EngineModule
    {
        module.World = this;
        _modules.Add(module);
        _modules.Sort((a, b) => a.Order.CompareTo(b.Order));
        _moduleWalk = _modules.ToArray();
        module.OnAttached();
        return module;
    }

    public T GetModule<T>() where T : EngineModule
    {
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    // ---- scenes -------------------------------------------------------------------------

    public Scene CreateScene(string name)
    {
        var scene = new Scene(name) { IsLoaded = true };
        _scenes.Add(scene);
        return scene;
    }

    public Scene GetScene(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Destroys every object of a scene now and forgets the scene.</summary>
    public void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _scenes.Count > 0 ? _scenes[0] : CreateScene("Untitled");
    }

    /// <summary>Creates an object that stays dormant (not live, no callbacks) until <see cref="MakeLive"/>.</summary>
    public SceneObject CreateDormant(string name, Scene scene = null) => new(name, scene, dormant: true);

    /// <summary>Brings a dormant tree to life: objects that are active wake now, in depth-first order.</summary>
    public void MakeLive(SceneObject root)
    {
        ClearDormant(root);
        RefreshActive(root);
    }

    static void ClearDormant(SceneObject obj)
    {
        obj.Dormant = false;
        foreach (var c in obj.Transform.ChildList) ClearDormant(c.SceneObject);
    }

    // ---- activation ---------------------------------------------------------------------

    /// <summary>Recomputes the active-in-hierarchy state under <paramref name="obj"/> and runs the callbacks of what changed.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        // If the object itself keeps its state, so does its whole subtree.
        if (obj.ComputeActive() == obj.ActiveCached) return;
        var changed = new List<SceneObject>();
        var parent = obj.Transform.Parent;
        CollectChanged(obj, parent == null || parent.SceneObject.ActiveCached, changed);
        // Flags first, so callbacks see the final hierarchy; then callbacks parents before children.
        foreach (var o in changed) o.ActiveCached = !o.ActiveCached;
        foreach (var o in changed)
        {
            if (o.IsDestroyed) continue;
            if (o.ActiveCached) ActivateObject(o); else DeactivateObject(o);
        }
    }

    static void CollectChanged(SceneObject obj, bool parentActive, List<SceneObject> into)
    {
        bool want = obj.ActiveSelf && !obj.Dormant && !obj.IsDestroyed && parentActive;
        if (want != obj.ActiveCached) into.Add(obj);
        foreach (var c in obj.Transform.ChildList) CollectChanged(c.SceneObject, want, into);
    }

    void ActivateObject(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveCached) return;
            ActivateComponent(list[i]);
        }
    }

    void DeactivateObject(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                if (b.Registered) SetBehaviourLive(b, false);
            }
            c.InternalDeactivate();
        }
    }

    /// <summary>Wakes a component of an active object (once) and, if enabled, registers its passes.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.Woken)
            {
                b.Woken = true;
                c.InternalWake();
                Call(b, static x => x.OnWake());
                if (!c.SceneObject.ActiveCached || c.IsDestroyed) return;
            }
            c.InternalActivate();
            if (b.Enabled && !b.Registered) SetBehaviourLive(b, true);
        }
        else
        {
            c.InternalActivate();
        }
    }

    /// <summary>Adds a behaviour to or removes it from the pass lists, with its enabled/disabled callbacks.</summary>
    internal void SetBehaviourLive(Behaviour b, bool live)
    {
        if (b.Registered == live) return;
        var mask = BehaviourCallbacks.Of(b.GetType());
        b.Registered = live;
        if (live)
        {
            if ((mask & BehaviourCallbacks.Mask.Frame) != 0) _passes[(int)Pass.Frame].Add(b);
            if ((mask & BehaviourCallbacks.Mask.PhysicsStep) != 0) _passes[(int)Pass.PhysicsStep].Add(b);
            if ((mask & BehaviourCallbacks.Mask.LateFrame) != 0) _passes[(int)Pass.LateFrame].Add(b);
            if ((mask & (BehaviourCallbacks.Mask.Focus)) != 0) _passes[(int)Pass.Focus].Add(b);
            if ((mask & (BehaviourCallbacks.Mask.Paused)) != 0) _passes[(int)Pass.Paused].Add(b);
            if (!b.Started) _pendingStart.Add(b);
            b.OnEnabledInternal();
            if ((mask & BehaviourCallbacks.Mask.Enabled) != 0) Call(b, static x => x.OnEnabled());
        }
        else
        {
            for (int i = 0; i < (int)Pass.Count; i++) _passes[i].Remove(b);
            b.OnDisabledInternal();
            if ((mask & BehaviourCallbacks.Mask.Disabled) != 0) Call(b, static x => x.OnDisabled());
        }
    }

    static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try { callback(b); }
        catch (Exception e) { EngineLog.Exception(e, b); }
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds of real time. The host has already sampled input.
    /// The order is written down in docs/frame.md.
    /// </summary>
    public void RunFrame(double realDelta)
    {
        MakeCurrent();
        Stats.BeginFrame();
        Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        NotifyFocus();

        // Behaviours that went live since the last frame start before their first physics step.
        RunStarts();

        // Physics steps of game time.
        _physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        double step = Clock.FixedDeltaTime;
        while (_physicsAccumulator + 1e-9 >= step && step > 0)
        {
            _physicsAccumulator -= step;
            if (steps++ >= MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            RunPhysicsStep();
        }

        RunStarts();
        _passes[(int)Pass.Frame].Walk(0, static (b, _) => b.OnFrame());
        Routines.ResumeFrame(Clock);
        foreach (var m in _moduleWalk) m.Animate(Clock.DeltaTime);
        _passes[(int)Pass.LateFrame].Walk(0, static (b, _) => b.OnLateFrame());
        foreach (var m in _moduleWalk) m.LateFrame();
        FlushDestroyed();
        Clock.EndFrame();
    }

    /// <summary>Durations of the physics steps of the last frame, in stopwatch ticks (for host reports).</summary>
    public FrameStats Stats { get; } = new();

    void RunPhysicsStep()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Clock.BeginPhysicsStep();
        _passes[(int)Pass.PhysicsStep].Walk(0, static (b, _) => b.OnPhysicsStep());
        foreach (var m in _moduleWalk) m.PhysicsStep((float)Clock.FixedDeltaTime);
        Clock.EndPhysicsStep();
        Routines.ResumePhysicsStep();
        Clock.LeavePhysicsStep();
        Stats.RecordPhysicsStep(System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startBuffer)
        {
            if (b.Started || !b.Registered || b.IsDestroyed) continue;
            b.Started = true;
            if (BehaviourCallbacks.Has(b, BehaviourCallbacks.Mask.Start)) Call(b, static x => x.OnStart());
        }
    }

    void NotifyFocus()
    {
        bool focused = Application.IsFocused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        _passes[(int)Pass.Focus].Walk(focused, static (b, f) => b.OnFocusChanged(f));
        _passes[(int)Pass.Paused].Walk(!focused, static (b, p) => b.OnPaused(p));
    }

    // ---- finding ------------------------------------------------------------------------

    public SceneObject Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            foreach (var s in _scenes)
            {
                var o = s.FindByPath(nameOrPath);
                if (o != null && o.ActiveInHierarchy) return o;
            }
            return null;
        }
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
            {
                var found = FindByName(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.ChildList)
        {
            var found = FindByName(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public T FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- instantiate and destroy -----------------------------------------------------------

    internal SceneObject Instantiate(SceneObject original, Transform parent, bool worldPositionStays)
    {
        var copy = ObjectCloner.CloneDormant(original, parent?.SceneObject.Scene ?? ActiveScene);
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        MakeLive(copy);
        return copy;
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c is Transform) { QueueDestroy(c.SceneObject); return; }
        if (c.DestroyQueued || c.IsDestroyed) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.Transform.ChildList.Count - 1; i >= 0; i--) DestroyNow(obj.Transform.ChildList[i].SceneObject);
        if (obj.ActiveCached)
        {
            obj.ActiveCached = false;
            DeactivateObject(obj);
        }
        foreach (var c in obj.ComponentList) FinishComponent(c);
        obj.IsDestroyed = true;
        var parent = obj.Transform.Parent;
        if (parent != null) parent.ChildList.Remove(obj.Transform);
        else obj.Scene?.RemoveRoot(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyNow(c.SceneObject); return; }
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.Registered) SetBehaviourLive(b, false);
        }
        if (c.SceneObject.ActiveCached) c.InternalDeactivate();
        FinishComponent(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.InternalDestroy();
        if (c is Behaviour b && b.Woken && BehaviourCallbacks.Has(b, BehaviourCallbacks.Mask.Destroyed))
            Call(b, static x => x.OnDestroyed());
    }

    /// <summary>Delivers a callback to every live behaviour of an object (physics notifications and the like).</summary>
    public static void SendTo<TState>(SceneObject obj, TState state, Action<Behaviour, TState> callback)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.Registered) continue;
            try { callback(b, state); }
            catch (Exception e) { EngineLog.Exception(e, b); }
        }
    }

    internal PassList PassOf(Pass pass) => _passes[(int)pass];

    public int LiveBehaviourCount(string pass) => _passes[(int)Enum.Parse<Pass>(pass)].Count;
}
