using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// The physics module: owns the simulation, keeps it in step with the scene (bodies, colliders, joints, movers),
/// steps it once per physics step and then delivers trigger and contact notifications on the main thread.
/// Add it with <c>world.AddModule(new PhysicsWorld())</c>; the first physics component adds one if none is there.
/// </summary>
public sealed class PhysicsWorld : EngineModule, IDisposable
{
    internal readonly Jitter2.World Sim;
    internal readonly CollisionFilter Filter = new();
    readonly PushOutLimiter _pushOut = new();
    internal readonly PhysicsQueries Queries;
    internal readonly TriggerTracker Triggers;
    readonly ContactReporter _contacts;
    readonly Dictionary<ulong, ColliderShape> _shapes = new();
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Collider> _standalone = new();
    readonly List<PhysicsJoint> _joints = new();
    readonly List<CapsuleMover> _movers = new();
    readonly Dictionary<RigidBody, Action<Arbiter>> _handlers = new();
    internal readonly List<(Collider, RigidBodyShape, Vector3, Quaternion)> PrimitiveScratch = new();
    int _workers = 1;
    /// <summary>Game time since the last physics step, mirrored from the world's own accumulator.</summary>
    double _sinceStep;
    readonly List<PhysicsBody> _shown = new();

    public PhysicsWorld()
    {
        Sim = new Jitter2.World();
        Sim.Gravity = ToJ(new Vector3(0f, -9.81f, 0f));
        Sim.BroadPhaseFilter = Filter;
        Sim.NarrowPhaseFilter = _pushOut;
        // The library's pair set is keyed by the process's randomised hash, so its regular solver meets contacts in
        // an order that changes from process to process, even single-threaded; this mode sorts them first.
        Sim.SolveMode = Jitter2.SolveMode.Deterministic;
        Queries = new PhysicsQueries(this);
        Triggers = new TriggerTracker(this);
        _contacts = new ContactReporter(_shapes, Filter);
        _room = new SimulationRoom(Sim);
    }

    readonly SimulationRoom _room;

    /// <summary>A new simulation body, with room in the library's bookkeeping for what it will meet.</summary>
    internal RigidBody NewSimBody()
    {
        var body = Sim.CreateRigidBody();
        _room.Body(body);
        return body;
    }

    /// <summary>A body that may be swept (continuous collision detection) joins the world: room for its sweeps.</summary>
    internal void SweptBodyJoined() => _room.SweptBodyJoined();

    /// <summary>Steps run before other modules' physics work, so their step sees the new poses.</summary>
    public override int Order => -100;

    /// <summary>The physics module of a world, added on first use.</summary>
    public static PhysicsWorld Require(World world) => world.RequireModule<PhysicsWorld>();

    public Vector3 Gravity
    {
        get => ToN(Sim.Gravity);
        set => Sim.Gravity = ToJ(value);
    }

    /// <summary>Threads that step the simulation, the calling one included (1 to 4).</summary>
    public int Workers
    {
        get => _workers;
        set
        {
            _workers = Math.Clamp(value, 1, 4);
            if (_workers > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(_workers);
        }
    }

    /// <summary>Substeps per physics step; more make stiff joints and stacks hold better at a cost.</summary>
    public int Substeps { get => Sim.SubstepCount; set => Sim.SubstepCount = Math.Max(1, value); }

    public (int Solver, int Relaxation) SolverIterations { get => Sim.SolverIterations; set => Sim.SolverIterations = value; }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Below these speeds (m/s, rad/s) for <see cref="SleepTime"/> seconds a body falls asleep.</summary>
    public float SleepLinearSpeed { get; set; } = 0.1f;
    public float SleepAngularSpeed { get; set; } = 0.1f;
    public float SleepTime { get; set; } = 1f;

    public int BodyCount => _bodies.Count;

    /// <summary>Whether resting bodies may fall asleep (on by default; benchmarks switch it off).</summary>
    public bool AllowSleep { get => Sim.AllowDeactivation; set => Sim.AllowDeactivation = value; }

    internal void ConfigureSleep(RigidBody body, (float Linear, float Angular)? own)
    {
        var (linear, angular) = own ?? (SleepLinearSpeed, SleepAngularSpeed);
        body.DeactivationThreshold = (MathF.Max(0f, angular), MathF.Max(0f, linear));
        body.DeactivationTime = TimeSpan.FromSeconds(SleepTime);
    }

    // ---- the step --------------------------------------------------------------------------

    public override void PhysicsStep(float dt)
    {
        _sinceStep -= dt;
        _room.Follow();
        for (int i = 0; i < _standalone.Count; i++) SyncStandalone(_standalone[i]);
        for (int i = 0; i < _movers.Count; i++) _movers[i].PreStep(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);
        for (int i = 0; i < _joints.Count; i++) _joints[i].PreStep(dt);
        for (int i = 0; i < _movers.Count; i++) _movers[i].StartMotion.Take(_movers[i].SimBody);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].StartMotion.Take(_bodies[i].Sim);

        _pushOut.SetSubstep(dt / Sim.SubstepCount);
        if (dt > 0f) Sim.Step(dt, _workers > 1);

        // Breaking and projection first, so the poses written below include a projected body's correction.
        for (int i = _joints.Count - 1; i >= 0; i--) if (i < _joints.Count) _joints[i].PostStep(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].RecordVersions();

        Triggers.Update(Sim, Filter);
        _contacts.Update(Sim, _bodies);
        _contacts.Dispatch();
    }

    /// <summary>After the frame's steps: interpolated bodies are shown between their last two step poses.</summary>
    public override void Animate(float dt)
    {
        double step = World.Clock.FixedDeltaTime;
        _sinceStep += dt;
        // The world drops its backlog after too many steps in one frame; so do we.
        if (_sinceStep >= step || _sinceStep < 0) _sinceStep = Math.Clamp(_sinceStep, 0, step);
    }

    public override void LateFrame()
    {
        // Which bodies to draw is decided before any is moved: moving a parent touches its children's transforms.
        _shown.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Interpolates && _bodies[i].Untouched) _shown.Add(_bodies[i]);
        if (_shown.Count == 0) return;
        float alpha = (float)Math.Clamp(_sinceStep / World.Clock.FixedDeltaTime, 0, 1);
        for (int i = 0; i < _shown.Count; i++) _shown[i].ShowBetweenSteps(alpha);
        _shown.Clear();
        // Our own writes, not game teleports.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].RecordVersions();
    }

    // ---- bodies ----------------------------------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        if (body.Sim != null) return;
        // A body kept by another world's simulation starts afresh here.
        if (body.PhysicsWorld != this) body.ParkedSim = null;
        body.PhysicsWorld = this;
        body.Depth = DepthOf(body.Transform);
        // Parents before children, so a child's pose is written after its parent has moved.
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > body.Depth) at--;
        _bodies.Insert(at, body);
        body.CreateSim(this);
        Subscribe(body.Sim);

        // Colliders at or below that were static or belonged to a body further up now belong to this one.
        var below = _collidersBelow;
        below.Clear();
        body.SceneObject.GetComponentsInChildren(below);
        bool joined = false;
        foreach (var c in below)
        {
            if (c is CapsuleMover || c.Owner == body || FindOwner(c) != body) continue;
            if (c.IsLive)
            {
                Detach(c);
                Attach(c);
            }
            // Switched on with the body (an obstacle shown again), not yet itself: joins now, so the body is built
            // once for all of them, not once per collider with a centre of mass that moves each time.
            else if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Join(c, body);
                joined = true;
            }
        }
        below.Clear();
        if (joined) body.Rebuild();
        _leavingColliders.EnsureCapacity(body.Colliders.Count);
        foreach (var j in _joints) j.BodiesChanged();
        if (body.GetComponent<PhysicsJoint>() is { } own) own.BodiesChanged();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Sim == null) return;
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyGoing(body);
        // A buffer kept for this, with room for every body's colliders from when it was made or prepared, so an
        // obstacle switched off mid-level allocates nothing.
        var colliders = _leavingColliders;
        colliders.Clear();
        colliders.AddRange(body.Colliders);
        // The body goes: its compound is not rebuilt for each collider taken off it.
        foreach (var c in colliders) Detach(c, rebuildOwner: false);
        // Kept subscribed: a parked body has no shapes, so no contacts.
        body.ParkSim();
        _bodies.Remove(body);
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) Attach(c);
        colliders.Clear();
    }

    readonly List<Collider> _leavingColliders = new();
    readonly List<Collider> _collidersBelow = new();

    /// <summary>
    /// Makes the simulation body of a body not yet switched on, and its colliders' shapes, and keeps them as a body
    /// switched off keeps its own, so its first switch-on builds nothing.
    /// </summary>
    internal void Prepare(PhysicsBody body)
    {
        if (body.Sim != null || body.ParkedSim != null) return;
        body.PhysicsWorld = this;
        body.CountSweeps();
        var sim = NewSimBody();
        Subscribe(sim);
        var own = _collidersBelow;
        own.Clear();
        body.SceneObject.GetComponentsInChildren(own, includeInactive: true);
        for (int i = own.Count - 1; i >= 0; i--)
            if (own[i] is CapsuleMover || !own[i].Enabled || own[i].IsLive || NearestBody(own[i]) != body) own.RemoveAt(i);
        _leavingColliders.EnsureCapacity(own.Count);
        if (own.Count > 0)
        {
            CompoundBuilder.Build(sim, body.Transform, own, this);
            CompoundBuilder.Clear(sim, this);
            foreach (var c in own) c.Shape = null;
        }
        own.Clear();
        // Asleep, as a body switched off after play is: the library wakes a body turned dynamic only from sleep.
        Sim.ForceSleepIsland(sim.Island);
        sim.MotionType = MotionType.Static;
        body.ParkedSim = sim;
    }

    static PhysicsBody NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<PhysicsBody>() is { } b) return b;
        return null;
    }

    /// <summary>A destroyed body's kept simulation body leaves the simulation for good.</summary>
    internal void ReleaseParked(PhysicsBody body)
    {
        if (body.ParkedSim == null) return;
        RemoveKept(body.ParkedSim);
        body.ParkedSim = null;
    }

    /// <summary>A simulation body kept for a switched-off body or collider leaves the simulation for good.</summary>
    void RemoveKept(RigidBody kept)
    {
        Unsubscribe(kept);
        Sim.Remove(kept);
    }

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static PhysicsBody FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<PhysicsBody>();
            if (b != null && b.Sim != null) return b;
        }
        return null;
    }

    void Subscribe(RigidBody body)
    {
        if (_handlers.ContainsKey(body)) return;
        var handler = _contacts.HandlerFor(body);
        _handlers[body] = handler;
        body.BeginCollide += handler;
    }

    void Unsubscribe(RigidBody body)
    {
        if (_handlers.Remove(body, out var handler)) body.BeginCollide -= handler;
    }

    // ---- colliders -------------------------------------------------------------------------

    internal void Attach(Collider c)
    {
        if (c.IsLive) return;
        c.IsLive = true;
        if (c is CapsuleMover mover)
        {
            mover.CreateSim();
            RememberShape(mover.Shape);
            Subscribe(mover.SimBody);
            _movers.Add(mover);
        }
        else if (FindOwner(c) is { } body)
        {
            Join(c, body);
            body.Rebuild();
            return;
        }
        else
        {
            CreateStatic(c);
            _standalone.Add(c);
        }
        if (c.IsTrigger) Triggers.Add(c);
    }

    /// <summary>Puts a collider on a body's list; the caller rebuilds the body.</summary>
    void Join(Collider c, PhysicsBody body)
    {
        c.IsLive = true;
        ReleaseParked(c);
        c.Owner = body;
        c.SimBody = body.Sim;
        body.Colliders.Add(c);
        c.SyncedVersion = c.Transform.Version;
        if (c.IsTrigger) Triggers.Add(c);
    }

    internal void Detach(Collider c, bool rebuildOwner = true)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        Triggers.Remove(c);
        _contacts.Forget(c);
        if (c.Owner != null)
        {
            var body = c.Owner;
            body.Colliders.Remove(c);
            if (body.Sim != null && rebuildOwner) body.Rebuild();
        }
        else if (c.OwnsSimBody && c.SimBody != null)
        {
            if (c is CapsuleMover mover) _movers.Remove(mover);
            else _standalone.Remove(c);
            Park(c);
        }
        c.Owner = null;
        c.SimBody = null;
        c.Shape = null;
        c.OwnsSimBody = false;
    }

    internal void TriggerChanged(Collider c)
    {
        if (!c.IsLive) return;
        if (c.IsTrigger) Triggers.Add(c); else Triggers.Remove(c);
    }

    internal void ColliderDestroyed(Collider c)
    {
        Filter.Forget(c);
        ReleaseParked(c);
    }

    /// <summary>
    /// Takes a switched-off collider's shape out of the simulation but keeps its body and shape, without
    /// contacts or a place in the broad phase, for <see cref="Unpark"/>.
    /// </summary>
    void Park(Collider c)
    {
        var body = c.SimBody;
        if (c.Shape != null)
        {
            ForgetShape(c.Shape);
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        c.ParkedBody = body;
        c.ParkedShape = c.Shape;
        c.ParkedShapeStale = false;
    }

    /// <summary>Gives a collider switched on again the body (and, unless resized meanwhile, the shape) it had.</summary>
    internal bool Unpark(Collider c)
    {
        var body = c.ParkedBody;
        if (body == null) return false;
        var shape = c.ParkedShape;
        bool stale = c.ParkedShapeStale || shape == null || Vector3.DistanceSquared(c.Transform.LossyScale, c.BuiltScale) > 1e-10f;
        c.ParkedBody = null;
        c.ParkedShape = null;
        c.SimBody = body;
        c.OwnsSimBody = true;
        if (stale)
        {
            BuildStandaloneShape(c);
            return true;
        }
        shape.IsTrigger = c.IsTrigger;
        shape.Layer = c.SceneObject.Layer;
        c.Shape = shape;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (body.MotionType != MotionType.Static) body.SetMassInertia(1f);
        RememberShape(shape);
        Collider.ApplyMaterial(body, c.Material);
        var t = c.Transform;
        body.Position = ToJ(t.Position);
        body.Orientation = ToJUnit(t.Rotation);
        c.SyncedVersion = t.Version;
        return true;
    }

    void ReleaseParked(Collider c)
    {
        if (c.ParkedBody == null) return;
        RemoveKept(c.ParkedBody);
        c.ParkedBody = null;
        c.ParkedShape = null;
    }

    void CreateStatic(Collider c)
    {
        if (Unpark(c)) return;
        var body = NewSimBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.SimBody = body;
        c.OwnsSimBody = true;
        BuildStandaloneShape(c);
    }

    /// <summary>One shape on the collider's own body, which sits on the collider's object.</summary>
    internal void BuildStandaloneShape(Collider c)
    {
        var body = c.SimBody;
        if (c.Shape != null)
        {
            ForgetShape(c.Shape);
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        var t = c.Transform;
        c.BuiltScale = t.LossyScale;
        var prim = c.CreatePrimitive(c.BuiltScale, out var center, out var rot);
        var shape = new ColliderShape(c, prim, ToJ(center), ToJMatrix(rot));
        c.Shape = shape;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (body.MotionType != MotionType.Static) body.SetMassInertia(1f);
        RememberShape(shape);
        Collider.ApplyMaterial(body, c.Material);
        body.Position = ToJ(t.Position);
        body.Orientation = ToJUnit(t.Rotation);
        c.SyncedVersion = t.Version;
    }

    internal void RebuildStandalone(Collider c)
    {
        if (c.OwnsSimBody && c.SimBody != null) BuildStandaloneShape(c);
    }

    void SyncStandalone(Collider c)
    {
        c.SyncShapeLayer();
        var t = c.Transform;
        if (t.Version == c.SyncedVersion) return;
        c.SyncedVersion = t.Version;
        if (Vector3.DistanceSquared(t.LossyScale, c.BuiltScale) > 1e-10f) { BuildStandaloneShape(c); return; }
        var body = c.SimBody;
        var p = ToJ(t.Position);
        var q = ToJUnit(t.Rotation);
        if (body.Position != p) body.Position = p;
        if (body.Orientation != q) body.Orientation = q;
    }

    internal void RememberShape(ColliderShape s) => _shapes[s.ShapeId] = s;

    internal void ForgetShape(RigidBodyShape s) => _shapes.Remove(s.ShapeId);

    // ---- joints ----------------------------------------------------------------------------

    internal void AddJoint(PhysicsJoint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    internal void RemoveJoint(PhysicsJoint j) => _joints.Remove(j);

    internal void BodyRebuilt(PhysicsBody body)
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyRebuilt(body);
    }

    // ---- switches --------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= 32 || layerB is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layerA));
        Filter.SetLayerCollision(layerA, layerB, !ignore);
        if (ignore) RemoveLayerArbiters(layerA, layerB);
        else WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Filter.LayersCollide(layerA, layerB);

    /// <summary>Switches contacts between two colliders off (their existing contact ends at once) or back on.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        // A destroyed collider's pairs are forgotten once; one made for it afterwards would stay for good.
        if (a.IsDestroyed || b.IsDestroyed) return;
        Filter.SetIgnored(a, b, ignore);
        if (ignore)
        {
            if (a.Shape != null && b.Shape != null)
            {
                if (Sim.GetArbiter(a.Shape.ShapeId, b.Shape.ShapeId, out var arb)) Sim.Remove(arb);
                if (Sim.GetArbiter(b.Shape.ShapeId, a.Shape.ShapeId, out arb)) Sim.Remove(arb);
            }
        }
        else
        {
            Wake(a.SimBody);
            Wake(b.SimBody);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && Filter.IsIgnored(a, b);

    internal static void Wake(RigidBody body)
    {
        if (body != null && body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
    }

    void WakeAll()
    {
        foreach (var b in _bodies) if (!b.IsKinematic) b.Sim.SetActivationState(true);
    }

    readonly HashSet<Arbiter> _arbiterScratch = new();

    void RemoveLayerArbiters(int layerA, int layerB)
    {
        _arbiterScratch.Clear();
        foreach (var body in _bodies)
            foreach (var arb in body.Sim.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
                if (s1.Layer == layerA && s2.Layer == layerB || s1.Layer == layerB && s2.Layer == layerA) _arbiterScratch.Add(arb);
            }
        foreach (var arb in _arbiterScratch) Sim.Remove(arb);
        _arbiterScratch.Clear();
    }

    public void Dispose() => Sim.Dispose();
}
