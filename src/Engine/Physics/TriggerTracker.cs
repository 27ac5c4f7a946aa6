using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanternfall.Engine;

/// <summary>
/// Trigger overlaps, found by our own test after each step (the simulation never makes contacts for triggers,
/// and makes none at all for pairs without a dynamic body). Pairs are diffed against the previous step so each
/// pair enters once and exits once. A collider that goes away leaves its pairs without an exit.
/// </summary>
internal sealed class TriggerTracker
{
    readonly PhysicsWorld _physics;
    readonly List<Collider> _triggers = new();
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    // Sized for a busy scene up front: growing them mid-game is an allocation in a step.
    Dictionary<long, (Collider A, Collider B)> _previous = new(64);
    Dictionary<long, (Collider A, Collider B)> _current = new(64);
    readonly List<(Collider A, Collider B, bool Entered)> _events = new(64);

    public TriggerTracker(PhysicsWorld physics) => _physics = physics;

    public int PairCount => _previous.Count;

    public void Add(Collider c)
    {
        if (!_triggers.Contains(c)) _triggers.Add(c);
    }

    public void Remove(Collider c)
    {
        _triggers.Remove(c);
        RemovePairsOf(c, _previous);
    }

    static void RemovePairsOf(Collider c, Dictionary<long, (Collider A, Collider B)> pairs)
    {
        if (pairs.Count == 0) return;
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) pairs.Remove(key);
    }

    public bool AreTouching(Collider a, Collider b) => _previous.ContainsKey(CollisionFilter.Key(a, b));

    public void Update(Jitter2.World world, CollisionFilter filter)
    {
        _current.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var ts = trigger.Shape;
            if (ts == null) continue;
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            world.DynamicTree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || os == ts) continue;
                var other = os.Owner;
                if (os.RigidBody == ts.RigidBody) continue;
                if (os.RigidBody.MotionType == MotionType.Static && ts.RigidBody.MotionType == MotionType.Static) continue;
                long key = CollisionFilter.Key(trigger, other);
                if (_current.ContainsKey(key)) continue;
                if (!filter.Allows(ts, os)) continue;
                var obox = os.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, obox)) continue;
                if (!Overlaps(ts, os)) continue;
                _current.Add(key, (trigger, other));
            }
        }
        _events.Clear();
        foreach (var (key, pair) in _current)
            if (!_previous.ContainsKey(key)) _events.Add((pair.A, pair.B, true));
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key)) _events.Add((pair.A, pair.B, false));
        (_previous, _current) = (_current, _previous);
        // The tree's query order follows the library's bookkeeping; enters then exits, by collider creation order.
        if (_events.Count > 1) _events.Sort(ByEnteredThenColliders);

        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, entered) = _events[i];
            if (!a.IsLive || !b.IsLive) continue;
            Send(a, b, entered);
            Send(b, a, entered);
        }
        _events.Clear();
    }

    static readonly Comparison<(Collider A, Collider B, bool Entered)> ByEnteredThenColliders = static (x, y) =>
    {
        if (x.Entered != y.Entered) return x.Entered ? -1 : 1;
        int c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ra = a.RigidBody; var rb = b.RigidBody;
        var oa = ra.Orientation; var ob = rb.Orientation;
        var pa = ra.Position; var pb = rb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    static void Send(Collider receiver, Collider other, bool entered)
    {
        var obj = receiver.SceneObject;
        if (entered) World.SendTo(obj, other, static (b, o) => b.OnTriggerEntered(o));
        else World.SendTo(obj, other, static (b, o) => b.OnTriggerExited(o));
        var body = receiver.AttachedBody;
        if (body == null || body.SceneObject == obj || !other.IsLive) return;
        if (entered) World.SendTo(body.SceneObject, other, static (b, o) => b.OnTriggerEntered(o));
        else World.SendTo(body.SceneObject, other, static (b, o) => b.OnTriggerExited(o));
    }
}
