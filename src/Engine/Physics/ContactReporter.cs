using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Contact begin, stay and exit, per pair of colliders. After each step the touching pairs are gathered (the
/// library's contacts, plus our own overlap test for bodies that were kinematic only for a teleport, which the
/// library pairs with nothing static) and diffed against the previous step's, so a pair begins once and exits once
/// however often the library drops and remakes its contact (it does whenever a body is placed). A begin carries
/// the approach: the bodies' velocities as the step began, before the solver slowed them. Delivered once per
/// collider of the pair, in collider creation order.
/// </summary>
internal sealed class ContactReporter
{
    enum Phase { Begin, Stay, Exit }

    /// <summary>Up to four contact points as A sees them (normals toward A).</summary>
    struct Points
    {
        public int Count;
        public ContactPoint P0, P1, P2, P3;

        public void Add(in ContactPoint p)
        {
            switch (Count++)
            {
                case 0: P0 = p; break;
                case 1: P1 = p; break;
                case 2: P2 = p; break;
                default: P3 = p; break;
            }
        }

        public readonly ContactPoint this[int i] => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };
    }

    /// <summary>A contact the library began during the step, where it touched (it may have parted again since).</summary>
    struct Begun
    {
        public ColliderShape A, B;
        public Points Points;
    }

    struct Touching
    {
        public ColliderShape A, B;
        public long Stamp;
    }

    struct Event
    {
        public ColliderShape A, B;
        public Phase Phase;
        public Points Points;
        public Vector3 RelativeVelocity, ImpulseOnA;
    }

    readonly Dictionary<ulong, ColliderShape> _shapes;
    readonly CollisionFilter _filter;
    readonly Dictionary<long, Begun> _begun = new(32);
    readonly Dictionary<long, Touching> _touching = new(64);
    readonly List<Event> _events = new(64);
    readonly List<IDynamicTreeProxy> _candidates = new(16);
    readonly Contact _forA = new();
    readonly Contact _forB = new();
    long _stamp;
    /// <summary>Pairs marked touching in this step.</summary>
    int _seen;

    public ContactReporter(Dictionary<ulong, ColliderShape> shapes, CollisionFilter filter)
    {
        _shapes = shapes;
        _filter = filter;
    }

    public int TouchingCount => _touching.Count;

    /// <summary>
    /// Shapes this close apart count as touching in our own overlap test (a foot set down a hair above the ground
    /// rests on it); the library's answer covers separated shapes too.
    /// </summary>
    const float TouchDistance = 0.01f;

    // ---- during the step: where begins touched ------------------------------------------------

    /// <summary>Makes the handler a body subscribes; each pair is recorded once, by its first body's handler.</summary>
    public Action<Arbiter> HandlerFor(RigidBody body) => arbiter =>
    {
        var first = arbiter.Body1;
        if (first != body && first.MotionType != MotionType.Static) return;
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!Oriented(arbiter, ref cd, out var a, out var b)) return;
        var rec = new Begun { A = a, B = b };
        Read(ref cd, arbiter, a, b, ref rec.Points);
        if (rec.Points.Count == 0) return;
        // Contacts are reported on the stepping thread; the lock only matters if a worker ever reports one.
        lock (_begun) _begun[CollisionFilter.Key(a.Owner, b.Owner)] = rec;
    };

    /// <summary>The pair's shapes with A on the arbiter's first body.</summary>
    bool Oriented(Arbiter arbiter, ref ContactData cd, out ColliderShape a, out ColliderShape b)
    {
        if (!_shapes.TryGetValue(cd.Key.Key1, out a) | !_shapes.TryGetValue(cd.Key.Key2, out b)) return false;
        if (a.RigidBody != arbiter.Body1) (a, b) = (b, a);
        return true;
    }

    /// <summary>The contact's points (current and solved ones), as A sees them.</summary>
    static void Read(ref ContactData cd, Arbiter arbiter, ColliderShape a, ColliderShape b, ref Points points)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        uint mask = cd.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (0x11u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var p1 = ToN(b1.Position) + ToN(c.RelativePosition1);
            var p2 = ToN(b2.Position) + ToN(c.RelativePosition2);
            var n = ToN(c.Normal);
            // The library's normal pushes Body2 along it; ours points toward the receiver, so this is A's view.
            points.Add(new ContactPoint
            {
                Point = (p1 + p2) * 0.5f, Normal = -n, Separation = Vector3.Dot(p2 - p1, n),
                ThisCollider = a.Owner, OtherCollider = b.Owner,
            });
        }
    }

    /// <summary>
    /// B's velocity relative to A at the first point: for a begin as the step began (the approach, before the solver
    /// answered it; a teleported body moves as its teleport implies), else as it ended.
    /// </summary>
    static Vector3 Relative(Phase phase, ColliderShape a, ColliderShape b, in Points points)
    {
        var at = points.Count > 0 ? points[0].Point : ToN(a.RigidBody.Position);
        return phase == Phase.Begin ? StartVelocity(b, at) - StartVelocity(a, at) : VelocityAt(b, at) - VelocityAt(a, at);
    }

    static Vector3 StartVelocity(ColliderShape s, Vector3 point) => s.Owner switch
    {
        CapsuleMover mover => mover.StartMotion.At(point),
        { Owner: { } body } => body.StartMotion.At(point),
        _ => Vector3.Zero,
    };

    static Vector3 VelocityAt(ColliderShape s, Vector3 point)
    {
        var body = s.RigidBody;
        if (body == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        return ToN(body.Velocity) + Vector3.Cross(ToN(body.AngularVelocity), point - ToN(body.Position));
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---- after the step: who touches whom ----------------------------------------------------

    /// <summary>Gathers the touching pairs of this step and turns the difference to the last step into events.</summary>
    public void Update(Jitter2.World world, List<PhysicsBody> bodies)
    {
        _stamp++;
        _seen = 0;
        _events.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var sim = bodies[i].Sim;
            if (sim == null) continue;
            foreach (var arbiter in sim.Contacts) FromArbiter(arbiter);
            if (bodies[i].KinematicForTeleport) FromOverlaps(world, bodies[i]);
        }
        // A contact that began and ended within the step (a fast knock) is no longer among the library's.
        foreach (var (key, rec) in _begun)
        {
            if (_touching.TryGetValue(key, out var seen) && seen.Stamp == _stamp) continue;
            if (!See(key, rec.A, rec.B, out var phase) || phase != Phase.Begin) continue;
            _events.Add(new Event { A = rec.A, B = rec.B, Phase = Phase.Begin, Points = rec.Points, RelativeVelocity = Relative(Phase.Begin, rec.A, rec.B, rec.Points) });
        }
        // As many pairs seen in this step as are kept: every kept pair was seen, so nothing ended.
        if (_seen != _touching.Count)
        {
            foreach (var (key, pair) in _touching)
            {
                if (pair.Stamp == _stamp) continue;
                _touching.Remove(key);
                if (!pair.A.Owner.IsLive || !pair.B.Owner.IsLive) continue;
                _events.Add(new Event { A = pair.A, B = pair.B, Phase = Phase.Exit, RelativeVelocity = VelocityOf(pair.B) - VelocityOf(pair.A) });
            }
        }
        _begun.Clear();
    }

    void FromArbiter(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        // Touching now, or during the step (a bounce that parted again before its end).
        if ((cd.UsageMask & 0xFFu) == 0) return;
        if (!Oriented(arbiter, ref cd, out var a, out var b)) return;
        long key = CollisionFilter.Key(a.Owner, b.Owner);
        if (!See(key, a, b, out var phase)) return;
        // A pair whose bodies all sleep stays touching without a word.
        if (phase == Phase.Stay && !arbiter.Body1.IsActive && !arbiter.Body2.IsActive) return;
        if (phase == Phase.Stay && !HearsStay(a.Owner) && !HearsStay(b.Owner)) return;
        var e = new Event { A = a, B = b, Phase = phase };
        if (phase == Phase.Begin && _begun.TryGetValue(key, out var begun)) e.Points = begun.Points;
        else Read(ref cd, arbiter, a, b, ref e.Points);
        e.RelativeVelocity = Relative(phase, a, b, e.Points);
        var sum = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (0x11u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            sum += ToN(c.Normal) * c.Impulse;
        }
        // Impulses push Body2 (B's body) along the normal.
        e.ImpulseOnA = -sum;
        _events.Add(e);
    }

    /// <summary>
    /// A body kinematic only for this step's teleport is a dynamic body to the game: its touches of static and
    /// kinematic colliders, which the library does not pair, are found by an overlap test.
    /// </summary>
    void FromOverlaps(Jitter2.World world, PhysicsBody body)
    {
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var a = body.Colliders[i].Shape;
            if (a == null || a.IsTrigger) continue;
            var box = a.WorldBoundingBox;
            _candidates.Clear();
            world.DynamicTree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape b || b.IsTrigger || b.RigidBody == a.RigidBody) continue;
                if (b.RigidBody.MotionType == MotionType.Dynamic || !_filter.Filter(a, b)) continue;
                var ra = a.RigidBody;
                var rb = b.RigidBody;
                var oa = ra.Orientation; var ob = rb.Orientation;
                var pa = ra.Position; var pb = rb.Position;
                if (!NarrowPhase.Collision(a, b, oa, ob, pa, pb, out var pointA, out var pointB, out var normal, out float depth)
                    || depth < -TouchDistance) continue;
                long key = CollisionFilter.Key(a.Owner, b.Owner);
                if (!See(key, a, b, out var phase)) continue;
                if (phase == Phase.Stay && !HearsStay(a.Owner) && !HearsStay(b.Owner)) continue;
                var e = new Event { A = a, B = b, Phase = phase };
                // The library's normal pushes B along it; ours points toward A.
                e.Points.Add(new ContactPoint
                {
                    Point = ToN((pointA + pointB) * 0.5f), Normal = -ToN(normal), Separation = -depth,
                    ThisCollider = a.Owner, OtherCollider = b.Owner,
                });
                e.RelativeVelocity = Relative(phase, a, b, e.Points);
                _events.Add(e);
            }
        }
    }

    /// <summary>Marks a pair touching in this step; false if it was already seen in it.</summary>
    bool See(long key, ColliderShape a, ColliderShape b, out Phase phase)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out bool known);
        phase = known ? Phase.Stay : Phase.Begin;
        if (known && pair.Stamp == _stamp) return false;
        pair = new Touching { A = a, B = b, Stamp = _stamp };
        _seen++;
        return true;
    }

    // Stays are the bulk of a resting pile's pairs: the pair is still marked touching (so its exit comes), but no
    // event is built when neither side's object, nor its body's, has a behaviour that handles a stay.
    static bool HearsStay(Collider c)
    {
        if (BehaviourCallbacks.AnyOn(c.SceneObject, BehaviourCallbacks.Mask.ContactStay)) return true;
        var body = c.AttachedBody;
        return body != null && body.SceneObject != c.SceneObject && BehaviourCallbacks.AnyOn(body.SceneObject, BehaviourCallbacks.Mask.ContactStay);
    }

    static Vector3 VelocityOf(ColliderShape s)
    {
        var body = s.RigidBody;
        return body == null ? Vector3.Zero : ToN(body.Velocity);
    }

    /// <summary>A collider that leaves drops its pairs without an exit, like a trigger's.</summary>
    public void Forget(Collider c)
    {
        foreach (var (key, pair) in _touching)
            if (pair.A.Owner == c || pair.B.Owner == c) _touching.Remove(key);
    }

    // ---- delivery ---------------------------------------------------------------------------

    // The library's pair set changes order from process to process; delivered by the colliders' creation order
    // instead, runs repeat.
    static readonly Comparison<Event> ByColliders = static (x, y) =>
    {
        int c = Math.Min(x.A.Owner.Id, x.B.Owner.Id).CompareTo(Math.Min(y.A.Owner.Id, y.B.Owner.Id));
        return c != 0 ? c : Math.Max(x.A.Owner.Id, x.B.Owner.Id).CompareTo(Math.Max(y.A.Owner.Id, y.B.Owner.Id));
    };

    public void Dispatch()
    {
        if (_events.Count == 0) return;
        _events.Sort(ByColliders);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var a = e.A.Owner;
            var b = e.B.Owner;
            if (!a.IsLive || !b.IsLive) continue;
            Fill(_forA, a, b, e, flip: false);
            Fill(_forB, b, a, e, flip: true);
            // The earlier collider hears first: which side the library puts first follows its shapes, which are
            // remade whenever a collider changes.
            var (first, second) = a.Id < b.Id ? (_forA, _forB) : (_forB, _forA);
            Deliver(first, e.Phase);
            if (a.IsLive && b.IsLive) Deliver(second, e.Phase);
        }
        _events.Clear();
    }

    static void Fill(Contact contact, Collider self, Collider other, in Event e, bool flip)
    {
        contact.ThisCollider = self;
        contact.Collider = other;
        contact.Body = other.AttachedBody;
        contact.RelativeVelocity = flip ? -e.RelativeVelocity : e.RelativeVelocity;
        contact.Impulse = flip ? -e.ImpulseOnA : e.ImpulseOnA;
        contact.ContactCount = e.Points.Count;
        for (int i = 0; i < e.Points.Count; i++)
        {
            var p = e.Points[i];
            contact.Points[i] = flip
                ? new ContactPoint { Point = p.Point, Normal = -p.Normal, Separation = p.Separation, ThisCollider = self, OtherCollider = other }
                : p;
        }
    }

    static void Deliver(Contact contact, Phase phase)
    {
        var self = contact.ThisCollider;
        Send(self.SceneObject, contact, phase);
        var body = self.AttachedBody;
        if (body != null && body.SceneObject != self.SceneObject && self.IsLive) Send(body.SceneObject, contact, phase);
    }

    static void Send(SceneObject receiver, Contact contact, Phase phase)
    {
        switch (phase)
        {
            case Phase.Begin: World.SendTo(receiver, contact, static (b, c) => b.OnContact(c)); break;
            case Phase.Stay: World.SendTo(receiver, contact, static (b, c) => b.OnContactStay(c)); break;
            default: World.SendTo(receiver, contact, static (b, c) => b.OnContactExit(c)); break;
        }
    }
}
