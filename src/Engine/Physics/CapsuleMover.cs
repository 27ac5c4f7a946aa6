using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// A character's upright capsule that moves only when told to: <see cref="Move"/> sweeps it along the motion and
/// slides it along what it hits, climbing steps up to <see cref="StepOffset"/>. In the simulation it is a kinematic
/// body following the object, so dynamic bodies bump into it. It is a collider for ignore switches and queries.
/// </summary>
public sealed class CapsuleMover : Collider
{
    const int MaxSlides = 4;

    [Authored] Vector3 center;
    [Authored] float radius = 0.5f;
    [Authored] float height = 2f;
    [Authored] float stepOffset = 0.3f;
    [Authored] float slopeLimit = 45f;
    [Authored] float skinWidth = 0.02f;
    [Authored] float minMoveDistance;

    readonly ControllerHit _hit = new();
    readonly HashSet<Collider> _hitThisMove = new();
    // Hits of a step-up attempt wait here until it is kept; a rejected attempt never happened.
    readonly List<(RaycastHit Hit, Vector3 Dir, float Travel)> _attemptHits = new(4);
    bool _attempting;
    readonly List<IDynamicTreeProxy> _candidates = new(32);
    CollisionFlags _flags;
    RaycastHit _lastHit;
    bool _lastHitValid;
    Vector3 _velocity;
    PhysicsWorld _physics;
    internal StartMotion StartMotion;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }
    public float Height { get => height; set { if (height == value) return; height = value; ShapeChanged(); } }
    public float StepOffset { get => stepOffset; set => stepOffset = MathF.Max(0f, value); }
    /// <summary>Steepest walkable slope, degrees.</summary>
    public float SlopeLimit { get => slopeLimit; set => slopeLimit = Math.Clamp(value, 0f, 180f); }
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = MathF.Max(1e-4f, value); }
    public float MinMoveDistance { get => minMoveDistance; set => minMoveDistance = MathF.Max(0f, value); }

    public bool IsGrounded => (_flags & CollisionFlags.Below) != 0;
    public CollisionFlags CollisionFlags => _flags;
    /// <summary>Actual displacement of the last move divided by the time step it was made in.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Raised for every collider the mover touches during a move (once per collider per move).</summary>
    public event Action<ControllerHit> Hit;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 c, out Quaternion rotation)
    {
        c = center * scale;
        rotation = Quaternion.Identity;
        Dimensions(scale, out float r, out float half);
        return new CapsuleShape(r, MathF.Max(2f * half, 1e-4f));
    }

    void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        scale = Vector3.Abs(scale);
        r = SafeSize(radius * MathF.Max(scale.X, scale.Z));
        halfLength = MathF.Max(0f, MathF.Abs(height * scale.Y) * 0.5f - r);
    }

    internal void CreateSim()
    {
        _physics = PhysicsWorld.Require(World.Current);
        if (!_physics.Unpark(this))
        {
            var body = _physics.NewSimBody();
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.Tag = this;
            SimBody = body;
            OwnsSimBody = true;
            _physics.BuildStandaloneShape(this);
        }
        // The capsule stays upright whatever the object's rotation.
        SimBody.Orientation = JQuaternion.Identity;
    }

    /// <summary>Follows the object with a velocity, so pushed bodies see a moving wall, not a teleport.</summary>
    internal void PreStep(float dt)
    {
        var body = SimBody;
        SyncShapeLayer();
        var t = Transform;
        if (t.Version != SyncedVersion && Vector3.DistanceSquared(t.LossyScale, BuiltScale) > 1e-10f)
        {
            _physics.BuildStandaloneShape(this);
            body.Orientation = JQuaternion.Identity;
        }
        SyncedVersion = t.Version;
        var target = t.Position;
        var delta = target - ToN(body.Position);
        if (KinematicMotion.IsTeleport(ToN(body.Position), target, dt))
        {
            body.Position = ToJ(target);
            body.Velocity = JVector.Zero;
        }
        else
        {
            var v = ToJ(delta / dt);
            if (body.Velocity != v) body.Velocity = v;
        }
    }

    /// <summary>Moves by <paramref name="motion"/> (world metres), sliding along obstacles. Returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        _flags = CollisionFlags.None;
        _hitThisMove.Clear();
        var physics = PhysicsWorld.Require(World.Current);
        _physics = physics;
        var t = Transform;
        var start = t.Position;
        // A disabled mover does not move, like a switched-off collider does not collide.
        if (!IsLive || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            _velocity = Vector3.Zero;
            return _flags;
        }
        Dimensions(t.LossyScale, out float r, out float half);
        var offset = center * t.LossyScale;
        var pos = start + offset;

        physics.Queries.Self = this;
        try
        {
            Depenetrate(physics, ref pos, r, half);
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            var vertical = new Vector3(0f, motion.Y, 0f);
            bool stepping = stepOffset > 0f && horizontal.LengthSquared() > 1e-12f && motion.Y <= 0f;
            var before = pos;
            if (stepping)
            {
                float foot = pos.Y - half - r;
                _attempting = true;
                float lifted = SlideMove(physics, ref pos, new Vector3(0f, stepOffset, 0f), r, half, report: false, slide: false);
                SlideMove(physics, ref pos, horizontal, r, half, report: true, slide: true);
                // Straight down without sliding: resting on a step's edge must not push the capsule back off it.
                _lastHitValid = false;
                SlideMove(physics, ref pos, vertical - new Vector3(0f, lifted, 0f), r, half, report: true, slide: false);
                // Landing on something higher than the step offset means it was a wall, not a step; nor is
                // landing on a face steeper than the slope limit (probed just past the contact, so a step's edge
                // is judged by the step's top).
                if (_lastHitValid && (_lastHit.Point.Y > foot + stepOffset + 1e-3f
                                      || _lastHit.Point.Y > foot + 1e-3f && TooSteepAt(physics, _lastHit.Point, horizontal)))
                {
                    pos = before;
                    _flags = CollisionFlags.None;
                    stepping = false;
                    _hitThisMove.Clear();
                    _attemptHits.Clear();
                }
                _attempting = false;
                for (int i = 0; i < _attemptHits.Count; i++) Deliver(_attemptHits[i].Hit, _attemptHits[i].Dir, _attemptHits[i].Travel);
            }
            if (!stepping)
            {
                SlideMove(physics, ref pos, horizontal, r, half, report: true, slide: true);
                SlideMove(physics, ref pos, vertical, r, half, report: true, slide: false);
            }
        }
        finally
        {
            physics.Queries.Self = null;
            _attempting = false;
            _attemptHits.Clear();
        }

        var end = pos - offset;
        if (Vector3.DistanceSquared(end, start) >= minMoveDistance * minMoveDistance) t.Position = end;
        float dt = Time.DeltaTime;
        _velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        return _flags;
    }

    /// <summary>Sweeps and slides; returns how far the capsule got along the requested motion's direction.</summary>
    float SlideMove(PhysicsWorld physics, ref Vector3 pos, Vector3 motion, float r, float half, bool report, bool slide)
    {
        float total = motion.Length();
        if (total < 1e-7f) return 0f;
        var originalDir = motion / total;
        var startPos = pos;
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Sweep(physics, pos, dir, dist + skinWidth, r, half, out var hit))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - skinWidth);
            pos += dir * travel;
            Classify(hit, pos, half);
            _lastHit = hit;
            _lastHitValid = true;
            if (report) Report(hit, dir, travel);
            remaining -= dir * travel;
            if (!slide) break;
            var n = hit.Normal;
            if (n.LengthSquared() < 1e-12f) break;
            // A face steeper than the slope limit is a wall: slide along it without climbing it.
            if (n.Y > 0f && n.Y < MathF.Cos(slopeLimit * Rotations.Deg2Rad) && motion.Y <= 0f)
            {
                n.Y = 0f;
                if (n.LengthSquared() < 1e-12f) break;
                n = Vector3.Normalize(n);
            }
            // A walkable floor met while moving sideways must not push the capsule back up.
            remaining -= n * Vector3.Dot(remaining, n);
            if (Vector3.Dot(remaining, originalDir) <= 0f) break;
        }
        return Vector3.Dot(pos - startPos, originalDir);
    }

    bool TooSteepAt(PhysicsWorld physics, Vector3 point, Vector3 horizontal)
    {
        var ahead = Vector3.Normalize(horizontal) * 0.01f;
        var origin = point + ahead + new Vector3(0f, 0.05f, 0f);
        if (!physics.Queries.Raycast(origin, -Vector3.UnitY, out var probe, 0.1f, PhysicsLayers.AllLayers, QueryTriggers.Ignore))
            return false;
        return probe.Normal.Y < MathF.Cos(slopeLimit * Rotations.Deg2Rad);
    }

    bool Sweep(PhysicsWorld physics, Vector3 pos, Vector3 dir, float distance, float r, float half, out RaycastHit hit)
    {
        var p1 = pos - new Vector3(0f, half, 0f);
        var p2 = pos + new Vector3(0f, half, 0f);
        return physics.Queries.CapsuleCast(p1, p2, r, dir, out hit, distance, PhysicsLayers.AllLayers, QueryTriggers.Ignore);
    }

    void Classify(in RaycastHit hit, Vector3 pos, float half)
    {
        if (hit.Point.Y < pos.Y - half + 1e-3f) _flags |= CollisionFlags.Below;
        else if (hit.Point.Y > pos.Y + half - 1e-3f) _flags |= CollisionFlags.Above;
        else _flags |= CollisionFlags.Sides;
    }

    void Report(in RaycastHit hit, Vector3 dir, float travel)
    {
        if (!_hitThisMove.Add(hit.Collider)) return;
        if (_attempting) _attemptHits.Add((hit, dir, travel));
        else Deliver(hit, dir, travel);
    }

    void Deliver(in RaycastHit hit, Vector3 dir, float travel)
    {
        _hit.Mover = this;
        _hit.Collider = hit.Collider;
        _hit.Point = hit.Point;
        _hit.Normal = hit.Normal;
        _hit.MoveDirection = dir;
        _hit.MoveLength = travel;
        try { Hit?.Invoke(_hit); }
        catch (Exception e) { EngineLog.Exception(e, this); }
        var list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IMoverHitHandler h || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { h.OnMoverHit(_hit); }
            catch (Exception e) { EngineLog.Exception(e, list[i]); }
        }
    }

    /// <summary>
    /// Pushes the capsule out of solid colliders it starts inside or touching, to half a skin away: a sweep that
    /// starts in contact does not see that collider, so a mover placed exactly on the ground would fall through it.
    /// </summary>
    void Depenetrate(PhysicsWorld physics, ref Vector3 pos, float r, float half)
    {
        float gap = skinWidth * 0.5f;
        var capsule = new SupportPrimitives.Capsule(r + gap, MathF.Max(half, 1e-5f));
        var q = JQuaternion.Identity;
        for (int iteration = 0; iteration < 3; iteration++)
        {
            var p = ToJ(pos);
            var ext = new JVector(r + gap, half + r + gap, r + gap);
            var box = new JBoundingBox(p - ext, p + ext);
            _candidates.Clear();
            physics.Sim.DynamicTree.Query(_candidates, in box);
            ColliderShape.SortByCollider(_candidates);
            bool moved = false;
            foreach (var proxy in _candidates)
            {
                if (proxy is not ColliderShape s || s.Owner == this || s.IsTrigger) continue;
                if (!physics.Filter.Allows(Shape, s)) continue;
                var body = s.RigidBody;
                var ob = body.Orientation;
                var pb = body.Position;
                if (!NarrowPhase.MprEpa(in capsule, in s, in q, in ob, in p, in pb,
                        out _, out _, out var normal, out float depth)) continue;
                if (depth <= 0f) continue;
                // The normal points from the capsule into the other shape; step back along it.
                var n = ToN(normal);
                if (n.LengthSquared() < 1e-12f) continue;
                pos -= Vector3.Normalize(n) * depth;
                p = ToJ(pos);
                moved = true;
            }
            if (!moved) break;
        }
    }
}
