using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Collects the contacts that begin during a step (the library reports them mid-step, with the pre-impact
/// velocities still on the bodies) and delivers them after the step, once per collider of the pair.
/// </summary>
internal sealed class ContactReporter
{
    struct Begun
    {
        public ColliderShape A, B;
        public ulong KeyA, KeyB;
        public int Count;
        public ContactPoint P0, P1, P2, P3;
        public Vector3 RelativeVelocity; // of B relative to A
    }

    readonly List<Begun> _begun = new(32);
    readonly Contact _forA = new();
    readonly Contact _forB = new();
    readonly Dictionary<ulong, ColliderShape> _shapes;

    public ContactReporter(Dictionary<ulong, ColliderShape> shapes) => _shapes = shapes;

    /// <summary>Makes the handler a body subscribes; each pair is recorded once, by its first body's handler.</summary>
    public Action<Arbiter> HandlerFor(RigidBody body) => arbiter =>
    {
        var first = arbiter.Body1;
        if (first != body && first.MotionType != MotionType.Static) return;
        Record(arbiter);
    };

    void Record(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(cd.Key.Key1, out var sa) || !_shapes.TryGetValue(cd.Key.Key2, out var sb)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // The key's first shape belongs to one of the two bodies; orient the record so A is on Body1.
        if (sa.RigidBody != b1) (sa, sb) = (sb, sa);
        var rec = new Begun { A = sa, B = sb, KeyA = cd.Key.Key1, KeyB = cd.Key.Key2 };
        uint mask = cd.UsageMask;
        bool haveVelocity = false;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var p1 = ToN(b1.Position) + ToN(c.RelativePosition1);
            var p2 = ToN(b2.Position) + ToN(c.RelativePosition2);
            var n = ToN(c.Normal);
            // Library normal pushes Body2 along it; ours points toward the receiver, so this is A's view.
            var point = new ContactPoint
            {
                Point = (p1 + p2) * 0.5f, Normal = -n, Separation = Vector3.Dot(p2 - p1, n),
                ThisCollider = sa.Owner, OtherCollider = sb.Owner,
            };
            switch (rec.Count++)
            {
                case 0: rec.P0 = point; break;
                case 1: rec.P1 = point; break;
                case 2: rec.P2 = point; break;
                default: rec.P3 = point; break;
            }
            if (!haveVelocity)
            {
                haveVelocity = true;
                var va = ToN(b1.Velocity) + Vector3.Cross(ToN(b1.AngularVelocity), ToN(c.RelativePosition1));
                var vb = ToN(b2.Velocity) + Vector3.Cross(ToN(b2.AngularVelocity), ToN(c.RelativePosition2));
                rec.RelativeVelocity = vb - va;
            }
        }
        if (rec.Count == 0) return;
        // Contacts are reported on the stepping thread; the lock only matters if a worker ever reports one.
        lock (_begun) _begun.Add(rec);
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

    // The library begins contacts in the order of its pair set, which changes from process to process;
    // delivered by the colliders' creation order instead, runs repeat.
    static readonly Comparison<Begun> ByColliders = static (x, y) =>
    {
        int c = x.A.Owner.Id.CompareTo(y.A.Owner.Id);
        return c != 0 ? c : x.B.Owner.Id.CompareTo(y.B.Owner.Id);
    };

    public void Dispatch(Jitter2.World world)
    {
        if (_begun.Count == 0) return;
        _begun.Sort(ByColliders);
        for (int i = 0; i < _begun.Count; i++)
        {
            var rec = _begun[i];
            var a = rec.A.Owner;
            var b = rec.B.Owner;
            if (!a.IsLive || !b.IsLive || a.Shape != rec.A || b.Shape != rec.B) continue;
            var impulseOnA = SolvedImpulse(world, rec);
            Fill(_forA, a, b, rec, flip: false, rec.RelativeVelocity, impulseOnA);
            Fill(_forB, b, a, rec, flip: true, -rec.RelativeVelocity, -impulseOnA);
            Deliver(_forA);
            if (a.IsLive && b.IsLive) Deliver(_forB);
        }
        _begun.Clear();
    }

    /// <summary>The normal impulse the solver applied to A during the step, if the contact still exists.</summary>
    static Vector3 SolvedImpulse(Jitter2.World world, in Begun rec)
    {
        if (!world.GetArbiter(rec.KeyA, rec.KeyB, out var arbiter) && !world.GetArbiter(rec.KeyB, rec.KeyA, out arbiter))
            return Vector3.Zero;
        ref ContactData cd = ref arbiter.Handle.Data;
        var sum = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            ref var c = ref ContactAt(ref cd, i);
            if ((cd.UsageMask & (0x11u << i)) == 0) continue;
            sum += ToN(c.Normal) * c.Impulse;
        }
        // Impulses push Body2 along the normal; A sits on Body1 unless the arbiter was made the other way round.
        return arbiter.Body1 == rec.A.RigidBody ? -sum : sum;
    }

    static void Fill(Contact contact, Collider self, Collider other, in Begun rec, bool flip, Vector3 relative, Vector3 impulse)
    {
        contact.ThisCollider = self;
        contact.Collider = other;
        contact.Body = other.AttachedBody;
        contact.RelativeVelocity = relative;
        contact.Impulse = impulse;
        contact.ContactCount = rec.Count;
        for (int i = 0; i < rec.Count; i++)
        {
            var p = i switch { 0 => rec.P0, 1 => rec.P1, 2 => rec.P2, _ => rec.P3 };
            contact.Points[i] = flip
                ? new ContactPoint { Point = p.Point, Normal = -p.Normal, Separation = p.Separation, ThisCollider = self, OtherCollider = other }
                : p;
        }
    }

    static void Deliver(Contact contact)
    {
        var self = contact.ThisCollider;
        World.SendTo(self.SceneObject, contact, static (b, c) => b.OnContact(c));
        var body = self.AttachedBody;
        if (body != null && body.SceneObject != self.SceneObject && self.IsLive)
            World.SendTo(body.SceneObject, contact, static (b, c) => b.OnContact(c));
    }
}
