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
    // Sized up front: the first pickup a session takes does not grow them.
    readonly List<SceneObject> _destroyObjects = new(64);
    readonly List<Component> _destroyComponents = new(64);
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

    /// <summary>The module of type <typeparamref name="T"/>, added on first use.</summary>
    public T RequireModule<T>() where T : EngineModule, new() => GetModule<T>() ?? AddModule(new T());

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

    /// <summary>
    /// Brings a dormant tree to life: objects that are active wake now, in depth-first order; then every component
    /// of the tree, active or not, may prepare what it would otherwise make at its first use in play.
    /// </summary>
    public void MakeLive(SceneObject root)
    {
        ClearDormant(root);
        RefreshActive(root);
        TreeLive(root);
    }

    static void TreeLive(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) components[i].InternalTreeLive();
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) TreeLive(children[i].SceneObject);
    }

    static void ClearDormant(SceneObject obj)
    {
        obj.Dormant = false;
        foreach (var c in obj.Transform.ChildList) ClearDormant(c.SceneObject);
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
        RunStarts();
        NotifyFocus();

        // Physics steps of game time. Behaviours that went live since the last pass start before each one (a
        // behaviour never sees another callback before its OnStart, wherever it went live).
        _physicsAccumulator += Clock.DeltaTimeDouble;
        int steps = 0;
        double step = Clock.FixedDeltaTime;
        while (_physicsAccumulator + 1e-9 >= step && step > 0)
        {
            _physicsAccumulator -= step;
            if (steps++ >= MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            RunStarts();
            RunPhysicsStep();
        }

        RunStarts();
        _passes[(int)Pass.Frame].Walk(0, static (b, _) => b.OnFrame());
        Routines.ResumeFrame(Clock);
        foreach (var m in _moduleWalk) m.Animate(Clock.DeltaTime);
        // Went live during the frame callbacks, a routine or a module's step (a level loaded in the background).
        RunStarts();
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
        // Repeated while starts bring further behaviours to life, so those start before the next pass too.
        while (_pendingStart.Count > 0)
        {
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
    }

    /// <summary>
    /// Tells behaviours at once, without a frame, that the application lost focus: a closing window's last word,
    /// so the game saves as when it is sent to the background.
    /// </summary>
    public void LoseFocus()
    {
        MakeCurrent();
        Application.IsFocused = false;
        NotifyFocus();
    }

    void NotifyFocus()
    {
        bool focused = Application.IsFocused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        _passes[(int)Pass.Focus].Walk(focused, static (b, f) => b.OnFocusChanged(f));
        _passes[(int)Pass.Paused].Walk(!focused, static (b, p) => b.OnPaused(p));
    }
}
