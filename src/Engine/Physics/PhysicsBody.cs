using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// A rigid body. Its colliders are those on its object and below it (down to the next body). The simulation moves
/// the object each physics step; writing the object's transform from game code teleports the body.
/// Velocities are of the centre of mass, in world space, m/s and rad/s.
/// </summary>
public sealed class PhysicsBody : Component
{
    // The physics library refuses a mass of 0 or below.
    [Authored, AuthoredRange(0, AboveMin = true)] float mass = 1f;
    [Authored] float drag;
    [Authored] float angularDrag = 0.05f;
    [Authored] bool useGravity = true;
    [Authored] bool isKinematic;
    [Authored] BodyInterpolation interpolation;
    [Authored] CollisionDetectionMode collisionDetectionMode;
    [Authored] BodyConstraints constraints;
    [Authored] float maxAngularVelocity = 7f;
    [Authored] float maxDepenetrationVelocity = 10f;

    internal RigidBody Sim;
    /// <summary>
    /// The simulation body kept while the body is switched off, shapeless and static, for when it is switched on
    /// again (the library cannot reuse a removed body, and a traffic car switched on at every launch would build one).
    /// </summary>
    internal RigidBody ParkedSim;
    internal PhysicsWorld PhysicsWorld;
    internal readonly List<Collider> Colliders = new(2);
    internal int Depth;
    internal int SyncedVersion = -1;
    /// <summary>Centre of mass in the object's frame (rotation and translation, no scale).</summary>
    Vector3 _com;
    bool _shapesDirty;
    bool _hasMovePosition, _hasMoveRotation, _movedByVelocity;
    Vector3 _movePosition;
    Quaternion _moveRotation = Quaternion.Identity;
    /// <summary>Where a kinematic move ends (centre of mass and rotation), and whether we write it to the transform.</summary>
    Vector3 _moveTargetCom;
    Quaternion _moveTargetRotation = Quaternion.Identity;
    bool _moveWritesTransform;
    /// <summary>A move was asked for while the body was kinematic (it may be dynamic again by the step).</summary>
    bool _moveAsKinematic;
    /// <summary>Whether the detection mode in force at that kinematic move was a continuous one.</summary>
    bool _moveContinuous;
    /// <summary>Farthest point of the shapes from the centre of mass (m): how far a turn carries a surface.</summary>
    float _reach;
    ForceAccumulator _forces;
    internal StartMotion StartMotion;
    float _dampingDt;
    PoseHistory _poses;

    // ---- settings -------------------------------------------------------------------------

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(value, 1e-7f); if (Sim != null) ApplyMass(); }
    }

    /// <summary>Linear drag: each second velocity shrinks by a factor 1 / (1 + drag · dt) per step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); if (Sim != null) ApplyDamping(Time.FixedDeltaTime); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); if (Sim != null) ApplyDamping(Time.FixedDeltaTime); } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Sim != null) Sim.AffectedByGravity = value; }
    }

    /// <summary>
    /// A kinematic body is moved by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform, never by
    /// forces. The simulation takes the switch at the next step, so switching there and back between two steps
    /// costs nothing and keeps the body's velocity and forces.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    /// <summary>
    /// Interpolate shows the object between the last two physics steps (one step behind), Extrapolate ahead of the
    /// last one by its velocity; the simulation itself is unaffected.
    /// </summary>
    public BodyInterpolation Interpolation
    {
        get => interpolation;
        set { interpolation = value; ResetInterpolation(); }
    }

    /// <summary>
    /// Any continuous mode sweeps the body's motion through each step in which it moves further than the contact
    /// slop; slower, a discrete contact catches it within that slop. Taken at the next step, like
    /// <see cref="IsKinematic"/>: a teleport made kinematic and discrete moves without a sweep.
    /// </summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            CountSweeps();
        }
    }

    PhysicsWorld _sweepsCountedIn;

    /// <summary>Once, when it may first be swept in its world, the body gives the simulation room for its sweeps.</summary>
    internal void CountSweeps()
    {
        if (_sweepsCountedIn == PhysicsWorld || collisionDetectionMode == CollisionDetectionMode.Discrete) return;
        _sweepsCountedIn = PhysicsWorld;
        PhysicsWorld.SweptBodyJoined();
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Sim != null) Sim.AllowedMotion = ToMotionAxes(value); }
    }

    public bool FreezeRotation
    {
        get => (constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | BodyConstraints.FreezeRotation : constraints & ~BodyConstraints.FreezeRotation;
    }

    /// <summary>Cap on the angular speed, rad/s.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>Fastest speed (m/s) at which the solver pushes this body out of an overlap.</summary>
    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set
        {
            maxDepenetrationVelocity = MathF.Max(0f, value);
            for (int i = 0; i < Colliders.Count; i++)
                if (Colliders[i].Shape != null) Colliders[i].Shape.MaxPushOut = maxDepenetrationVelocity;
        }
    }

    // ---- state ---------------------------------------------------------------------------

    public Vector3 Velocity
    {
        get => Sim == null ? Vector3.Zero : ToN(Sim.Velocity);
        set
        {
            // Kinematic bodies move only as they are told to; a velocity of their own would drift them.
            if (Sim == null || isKinematic) return;
            Sim.Velocity = ToJ(value);
            if (value != Vector3.Zero) Sim.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Sim == null ? Vector3.Zero : ToN(Sim.AngularVelocity);
        set
        {
            if (Sim == null || isKinematic) return;
            Sim.AngularVelocity = ToJ(value);
            if (value != Vector3.Zero) Sim.SetActivationState(true);
        }
    }

    /// <summary>Position of the body's object as the simulation sees it; setting it teleports.</summary>
    public Vector3 Position
    {
        get => Sim == null ? Transform.Position : ToN(Sim.Position) - Vector3.Transform(_com, ToN(Sim.Orientation));
        set { Transform.Position = value; TeleportToTransform(); }
    }

    public Quaternion Rotation
    {
        get => Sim == null ? Transform.Rotation : ToN(Sim.Orientation);
        set { Transform.Rotation = value; TeleportToTransform(); }
    }

    /// <summary>Centre of mass in the object's frame.</summary>
    public Vector3 CenterOfMass => _com;

    public Vector3 WorldCenterOfMass => Sim == null ? Transform.TransformPoint(_com) : ToN(Sim.Position);

    public bool IsSleeping => Sim != null && !Sim.IsActive;

    public void Sleep() => Sim?.SetActivationState(false);

    public void WakeUp() => Sim?.SetActivationState(true);

    /// <summary>How many bodies sleep and wake with this one: those joined to it or touching it, directly or not.</summary>
    public int ConnectedBodyCount => Sim?.Island?.Bodies.Count ?? 0;

    /// <summary>Fills <paramref name="aResult"/> with the bodies that sleep and wake with this one, itself included.</summary>
    public void GetConnectedBodies(List<PhysicsBody> aResult)
    {
        aResult.Clear();
        if (Sim?.Island is not { } island) return;
        foreach (var sim in island.Bodies)
            if (sim.Tag is PhysicsBody body) aResult.Add(body);
    }

    /// <summary>
    /// Puts this body and every body connected to it to sleep at once, their velocities cleared. <see cref="Sleep"/>
    /// only asks: the library puts a group to sleep when every body in it has been slow enough for the sleep time,
    /// which bodies kept rocking by the solver never are.
    /// </summary>
    public void SleepWithConnected()
    {
        if (Sim?.Island is { } island && Sim.MotionType == MotionType.Dynamic) Sim.World.ForceSleepIsland(island);
    }

    /// <summary>
    /// Speeds (m/s, rad/s) under which this body may fall asleep, in place of the world's; null takes the world's.
    /// A body's island sleeps once every body in it has stayed under its own for the world's sleep time.
    /// </summary>
    public (float Linear, float Angular)? SleepThresholds
    {
        get => _sleepThresholds;
        set
        {
            _sleepThresholds = value;
            if (Sim != null) PhysicsWorld.ConfigureSleep(Sim, value);
        }
    }
    (float Linear, float Angular)? _sleepThresholds;

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Sim == null) return Vector3.Zero;
        return ToN(Sim.Velocity) + Vector3.Cross(ToN(Sim.AngularVelocity), worldPoint - ToN(Sim.Position));
    }

    // ---- moving --------------------------------------------------------------------------

    /// <summary>
    /// Moves the object to a position during the next physics step. A kinematic body travels there with the
    /// velocity that takes it, so what it touches is pushed smoothly; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
        NoteKinematicMove();
    }

    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        NoteKinematicMove();
    }

    void NoteKinematicMove()
    {
        if (!isKinematic) return;
        _moveAsKinematic = true;
        _moveContinuous = collisionDetectionMode != CollisionDetectionMode.Discrete;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Sim != null && !isKinematic) _forces.AddForce(Sim, mass, force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Sim != null && !isKinematic) _forces.AddForceAtPosition(Sim, mass, force, position, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Sim != null && !isKinematic) _forces.AddTorque(Sim, torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    // ---- lifecycle -----------------------------------------------------------------------

    internal override void InternalActivate() => PhysicsWorld.Require(World.Current).AddBody(this);

    // Switched off from the start (an obstacle shown later): its simulation body is made with the level.
    internal override void InternalTreeLive()
    {
        if (Sim == null) PhysicsWorld.Require(World.Current).Prepare(this);
    }

    internal override void InternalDeactivate()
    {
        if (Sim != null) PhysicsWorld.RemoveBody(this);
    }

    internal override void InternalDestroy()
    {
        if (Sim != null) PhysicsWorld.RemoveBody(this);
        PhysicsWorld?.ReleaseParked(this);
    }

    internal void CreateSim(PhysicsWorld physics)
    {
        Sim = ParkedSim ?? physics.NewSimBody();
        CountSweeps();
        ParkedSim = null;
        Sim.Tag = this;
        Sim.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Sim.Velocity = JVector.Zero;
        Sim.AngularVelocity = JVector.Zero;
        if (!isKinematic) Sim.SetActivationState(true);
        Sim.AffectedByGravity = useGravity;
        Sim.AllowedMotion = ToMotionAxes(constraints);
        PhysicsWorld.ConfigureSleep(Sim, _sleepThresholds);
        ApplyDamping(Time.FixedDeltaTime);
        _shapesDirty = true;
        Rebuild();
        TeleportToTransform();
    }

    /// <summary>Takes the body out of the simulation but keeps it, shapeless and static, for <see cref="CreateSim"/>.</summary>
    internal void ParkSim()
    {
        CompoundBuilder.Clear(Sim, PhysicsWorld);
        Sim.Velocity = JVector.Zero;
        Sim.AngularVelocity = JVector.Zero;
        Sim.MotionType = MotionType.Static;
        Sim.EnableCcd = false;
        ParkedSim = Sim;
        Sim = null;
    }

    internal void MarkShapesDirty() => _shapesDirty = true;

    internal void MaterialChanged()
    {
        if (Sim != null) Collider.ApplyMaterial(Sim, FirstMaterial());
    }

    PhysicsMaterial FirstMaterial()
    {
        foreach (var c in Colliders) if (!c.IsTrigger && c.Material != null) return c.Material;
        return null;
    }

    /// <summary>Places every collider's shape on the simulation body and moves it to the object.</summary>
    internal void Rebuild()
    {
        _shapesDirty = false;
        _com = CompoundBuilder.Build(Sim, Transform, Colliders, PhysicsWorld);
        _reach = Reach(Sim);
        ApplyMass();
        MaterialChanged();
        PlaceSim(Transform.Position, Transform.Rotation);
        // Joints hold anchors relative to the old centre of mass: they are made again from their rest frames.
        PhysicsWorld.BodyRebuilt(this);
    }

    void ApplyMass()
    {
        if (Sim.Shapes.Count > 0)
        {
            Sim.SetMassInertia(mass);
            KeepInertiaSane();
        }
        else
        {
            // No shape: a solid ball of half a metre, so forces still turn it plausibly.
            float i = 0.4f * mass * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            Sim.SetMassInertia(inertia, mass);
        }
    }

    /// <summary>
    /// Inertia from tiny shapes (a limb shrunk to 1 %) is so small that a joint's slightest pull spins the body
    /// wildly: no axis turns more easily than a ball of <see cref="MinInertiaRadius"/> of the body's mass would.
    /// </summary>
    void KeepInertiaSane()
    {
        var inverse = Sim.InverseInertia;
        if (!JSymmetricMatrix.Inverse(in inverse, out var inertia)) return;
        float floor = 0.4f * mass * MinInertiaRadius * MinInertiaRadius;
        float least = MathF.Min(inertia.M11, MathF.Min(inertia.M22, inertia.M33));
        if (least >= floor) return;
        float add = floor - least;
        var raised = new JSymmetricMatrix(inertia.M11 + add, inertia.M12, inertia.M13, inertia.M22 + add, inertia.M23, inertia.M33 + add);
        Sim.SetMassInertia(raised, mass);
    }

    internal const float MinInertiaRadius = 0.02f;

    /// <summary>Puts the simulation body where the object's transform is, keeping its velocity.</summary>
    internal void TeleportToTransform()
    {
        if (Sim == null) return;
        PlaceSim(Transform.Position, Transform.Rotation);
        SyncedVersion = Transform.Version;
        ResetInterpolation();
    }

    /// <summary>Before the simulation steps: picks up what game code changed since the last step.</summary>
    internal void PreStep(float dt)
    {
        SyncMotionType();
        bool moved = Transform.Version != SyncedVersion;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            c.SyncShapeLayer();
            if (c.Transform.Version == c.SyncedVersion) continue;
            if (!_shapesDirty && ColliderFrameChanged(c)) _shapesDirty = true;
            c.SyncedVersion = c.Transform.Version;
        }
        bool told = _hasMovePosition || _hasMoveRotation;
        // A kinematic body follows game writes of its transform by velocity (an animated obstacle pushes).
        bool follow = isKinematic && moved && !told;
        Vector3 fromPosition = default;
        Quaternion fromRotation = default;
        if (follow) { fromPosition = Position; fromRotation = Rotation; }
        bool rebuilt = _shapesDirty;
        if (_shapesDirty) Rebuild();
        else if (moved && !told && !follow) TeleportToTransform();

        bool continuous = collisionDetectionMode != CollisionDetectionMode.Discrete;
        if (told)
        {
            if (KinematicForTeleport) continuous = _moveContinuous;
            ApplyMove(dt);
        }
        else if (follow) FollowTransform(fromPosition, fromRotation, dt, rebuilt);
        else if (_movedByVelocity) StopMoving();

        if (Sim.MotionType == MotionType.Dynamic)
        {
            if (_dampingDt != dt) ApplyDamping(dt);
            _forces.Apply(Sim, dt);
            if (Sim.IsActive) ClampAngularVelocity();
        }
        bool sweep = continuous && MovesPastSlop(dt);
        if (Sim.EnableCcd != sweep) Sim.EnableCcd = sweep;
    }

    /// <summary>
    /// Whether a surface of the body may travel further in this step than the library lets contacts overlap before
    /// it pushes them apart: only then can a discrete contact come too late (a sweep costs a full extra collision
    /// pass of the world whenever any sweep finds a hit).
    /// </summary>
    bool MovesPastSlop(float dt)
    {
        if (!Sim.IsActive && Sim.MotionType == MotionType.Dynamic) return false;
        float speed = ToN(Sim.Velocity).Length() + ToN(Sim.AngularVelocity).Length() * _reach;
        if (Sim.MotionType == MotionType.Dynamic && Sim.AffectedByGravity) speed += PhysicsWorld.Gravity.Length() * dt;
        return speed * dt > ContactData.Contact.AllowedPenetration;
    }

    static float Reach(RigidBody sim)
    {
        float reach = 0f;
        foreach (var shape in sim.Shapes)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            reach = MathF.Max(reach, JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length());
        }
        return reach;
    }

    bool ColliderFrameChanged(Collider c)
    {
        var t = c.Transform;
        if (Vector3.DistanceSquared(t.LossyScale, c.BuiltScale) > 1e-10f) return true;
        if (c.SceneObject == SceneObject) return false;
        var invRot = Quaternion.Inverse(Transform.Rotation);
        var relPos = Vector3.Transform(t.Position - Transform.Position, invRot);
        var relRot = invRot * t.Rotation;
        return Vector3.DistanceSquared(relPos, c.BuiltRelPosition) > 1e-10f
               || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelRotation)) < 0.999999f;
    }

    /// <summary>
    /// The simulation is kinematic in a step when the body is, or when it was moved while kinematic (switched
    /// there and back around a teleport): that move is a kinematic one, and the body leaves it with its velocity.
    /// </summary>
    void SyncMotionType()
    {
        KinematicForTeleport = !isKinematic && _moveAsKinematic;
        bool kinematic = isKinematic || _moveAsKinematic;
        var wanted = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Sim.MotionType == wanted) return;
        Sim.MotionType = wanted;
        _movedByVelocity = false;
        if (kinematic)
        {
            // Still until moved: what it was doing as a dynamic body does not carry it along.
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
        }
        else Sim.SetActivationState(true);
    }

    void ApplyMove(float dt)
    {
        var targetRot = _hasMoveRotation ? _moveRotation : (_hasMovePosition && SyncedVersion == Transform.Version ? ToN(Sim.Orientation) : Transform.Rotation);
        var targetPos = _hasMovePosition ? _movePosition : (SyncedVersion == Transform.Version ? Position : Transform.Position);
        _hasMovePosition = _hasMoveRotation = _moveAsKinematic = false;
        if (Sim.MotionType == MotionType.Kinematic) MoveKinematic(targetPos, targetRot, dt, writesTransform: true);
        else PlaceSim(targetPos, targetRot);
    }

    void FollowTransform(Vector3 fromPosition, Quaternion fromRotation, float dt, bool rebuilt)
    {
        // A rebuild has already put the simulation body on the target: start from where it was. Without one it is
        // there still, bar rounding: the pose goes to the body's data as a placement leaves it, without the setters'
        // taking its shapes out of the broad phase and putting them back, twice (most of a step in a scene full of
        // animated kinematic bones).
        if (rebuilt) PlaceSim(fromPosition, fromRotation);
        else
        {
            ref var data = ref Sim.Data;
            data.Position = ToJ(fromPosition + Vector3.Transform(_com, fromRotation));
            data.Orientation = ToJUnit(fromRotation);
            Sim.ClearContactCache();
            Sim.SetActivationState(true);
        }
        MoveKinematic(Transform.Position, Transform.Rotation, dt, writesTransform: false);
    }

    /// <summary>
    /// Sets the velocities that carry the body to a pose over the step; the step ends exactly there. A jump or
    /// turn too wide for one step is a teleport: the body is placed there and stands still.
    /// </summary>
    void MoveKinematic(Vector3 position, Quaternion rotation, float dt, bool writesTransform)
    {
        _moveTargetCom = position + Vector3.Transform(_com, rotation);
        _moveTargetRotation = rotation;
        _moveWritesTransform = writesTransform;
        _movedByVelocity = true;
        if (KinematicMotion.IsTeleport(Position, Rotation, position, rotation, dt))
        {
            PlaceSim(position, rotation);
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
            _poses.Reset(position, rotation);
            return;
        }
        KinematicMotion.Velocities(ToN(Sim.Position), ToN(Sim.Orientation), _moveTargetCom, rotation, dt, out var v, out var w);
        Sim.Velocity = ToJ(v);
        Sim.AngularVelocity = ToJ(w);
    }

    void StopMoving()
    {
        _movedByVelocity = false;
        Sim.Velocity = JVector.Zero;
        Sim.AngularVelocity = JVector.Zero;
    }

    /// <summary>Puts the simulation body at an object pose.</summary>
    void PlaceSim(Vector3 position, Quaternion rotation)
    {
        Sim.Position = ToJ(position + Vector3.Transform(_com, rotation));
        Sim.Orientation = ToJUnit(rotation);
    }

    void ApplyDamping(float dt)
    {
        _dampingDt = dt;
        float lin = drag * dt / (1f + drag * dt);
        float ang = angularDrag * dt / (1f + angularDrag * dt);
        Sim.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    void ClampAngularVelocity()
    {
        var w = Sim.AngularVelocity;
        float max = maxAngularVelocity;
        float l2 = w.LengthSquared();
        if (l2 > max * max) Sim.AngularVelocity = w * (max / MathF.Sqrt(l2));
    }

    /// <summary>After the simulation stepped: moves the object to the body's new pose.</summary>
    internal void PostStep()
    {
        if (Sim.MotionType == MotionType.Kinematic)
        {
            _poses.Hold();
            if (!_movedByVelocity) return;
            // Integration leaves a rounding error; a kinematic body ends exactly where it was sent. Written to the
            // body's data: the setters would also take its shapes out of the broad phase and put them back (twice),
            // for a correction far inside the margin the broad phase keeps. The saved contacts go as a placement's do.
            ref var data = ref Sim.Data;
            data.Position = ToJ(_moveTargetCom);
            data.Orientation = ToJUnit(_moveTargetRotation);
            Sim.ClearContactCache();
            Sim.SetActivationState(true);
            if (_moveWritesTransform) Transform.SetPositionAndRotation(_moveTargetCom - Vector3.Transform(_com, _moveTargetRotation), _moveTargetRotation);
            return;
        }
        if (!Sim.IsActive)
        {
            _poses.Hold();
            return;
        }
        var r = ToN(Sim.Orientation);
        var p = ToN(Sim.Position) - Vector3.Transform(_com, r);
        _poses.Push(p, r);
        Transform.SetPositionAndRotation(p, r);
    }

    /// <summary>Kinematic in this step only because it was teleported while switched kinematic.</summary>
    internal bool KinematicForTeleport { get; private set; }

    internal bool Interpolates => interpolation != BodyInterpolation.None && !isKinematic && Sim != null;

    /// <summary>Not moved by game code since our last write (checked for all bodies before any is drawn).</summary>
    internal bool Untouched => SyncedVersion == Transform.Version;

    /// <summary>Shows the object between steps; <paramref name="alpha"/> is the part of a step since the last one.</summary>
    internal void ShowBetweenSteps(float alpha)
    {
        _poses.Sample(interpolation, alpha, ToN(Sim.Velocity), Time.FixedDeltaTime, out var p, out var r);
        Transform.SetPositionAndRotation(p, r);
    }

    void ResetInterpolation() => _poses.Reset(Transform.Position, Transform.Rotation);

    internal void RecordVersions()
    {
        SyncedVersion = Transform.Version;
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].SyncedVersion = Colliders[i].Transform.Version;
    }

    static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
