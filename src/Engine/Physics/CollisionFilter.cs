using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Lanternfall.Engine;

/// <summary>
/// Decides which shape pairs may touch: triggers never (their overlaps are ours), then the layer matrix,
/// switched-off collider pairs and joined bodies that should not collide. Read-only during a step, so it is
/// safe on the library's worker threads.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly uint[] _layerMask = new uint[32];
    readonly HashSet<long> _ignoredColliders = new();
    readonly Dictionary<long, int> _ignoredBodies = new();

    public CollisionFilter() => Array.Fill(_layerMask, uint.MaxValue);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return Allows(a, b);
    }

    /// <summary>Layer matrix and switched-off pairs (triggers included: they respect both too).</summary>
    public bool Allows(ColliderShape a, ColliderShape b)
    {
        if ((_layerMask[a.Layer & 31] & (1u << (b.Layer & 31))) == 0) return false;
        if (_ignoredColliders.Count > 0 && _ignoredColliders.Contains(Key(a.Owner.Id, b.Owner.Id))) return false;
        if (_ignoredBodies.Count > 0 && a.RigidBody != null && b.RigidBody != null
            && _ignoredBodies.ContainsKey(Key(a.RigidBody, b.RigidBody))) return false;
        return true;
    }

    public bool LayersCollide(int a, int b) => (_layerMask[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { _layerMask[a] |= 1u << b; _layerMask[b] |= 1u << a; }
        else { _layerMask[a] &= ~(1u << b); _layerMask[b] &= ~(1u << a); }
    }

    public bool IsIgnored(Collider a, Collider b) => _ignoredColliders.Contains(Key(a.Id, b.Id));

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore) _ignoredColliders.Add(Key(a.Id, b.Id));
        else _ignoredColliders.Remove(Key(a.Id, b.Id));
    }

    /// <summary>Forgets every switched-off pair of a collider that is gone for good.</summary>
    public void Forget(Collider c)
    {
        if (_ignoredColliders.Count == 0) return;
        // Without a predicate that captures the collider: a pickup or a traffic car gone mid-level allocates nothing.
        _forgotten.Clear();
        foreach (long k in _ignoredColliders)
            if ((int)(k >> 32) == c.Id || (int)k == c.Id) _forgotten.Add(k);
        foreach (long k in _forgotten) _ignoredColliders.Remove(k);
        _forgotten.Clear();
    }

    readonly List<long> _forgotten = new();

    /// <summary>Counted, because two joints may join the same two bodies.</summary>
    public void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        var key = Key(a, b);
        _ignoredBodies.TryGetValue(key, out int n);
        n += ignore ? 1 : -1;
        if (n <= 0) _ignoredBodies.Remove(key); else _ignoredBodies[key] = n;
    }

    /// <summary>One key for an unordered pair of colliders.</summary>
    internal static long Key(Collider a, Collider b) => Key(a.Id, b.Id);

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static long Key(RigidBody a, RigidBody b)
    {
        long x = (long)a.RigidBodyId, y = (long)b.RigidBodyId;
        return x < y ? (x << 32) ^ y : (y << 32) ^ x;
    }
}
