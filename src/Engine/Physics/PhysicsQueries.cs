/*
 * Answers ray, sweep, overlap and closest-point questions from the simulation's dynamic tree and
 * turns library results into RaycastHit values or colliders. The filtered queries first store the
 * mask and trigger choice through Setup; Accept then reads them for each proxy, either as a
 * callback from the tree or called by hand on a candidate list. That state, Self and the scratch
 * lists are shared fields, so one query must finish before the next begins on the same instance.
 * ClosestPoint stands apart: it measures against one given collider and uses no filter.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Lanternfall.Engine.PhysicsConvert;

namespace Lanternfall.Engine;

/// <summary>
/// Rays, sweeps and overlaps against the world's colliders, with a layer mask and a trigger switch. A ray or sweep
/// that starts inside a collider does not report it: ground probes start inside their own character.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsWorld _physics;
    /// <summary>
    /// The filters are kept as delegates made once in the constructor, so a query creates none of
    /// its own.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Scratch list for RaycastAll and CollectOverlaps, cleared before each tree query; it holds
    /// unfiltered proxies, so each one must still pass Accept.
    /// </summary>
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    readonly List<RaycastHit> _hits = new(16);
    /// <summary>
    /// Filter state of the query in progress, written by Setup and read by Accept.
    /// </summary>
    int _mask;
    bool _hitTriggers;
    /// <summary>Set by the capsule mover: its own shape and the colliders it has switched off.</summary>
    internal Collider Self;

    public PhysicsQueries(PhysicsWorld physics)
    {
        _physics = physics;
        _rayPre = Accept;
        // Runs on a computed hit; rejecting it here lets the tree go on to colliders beyond the
        // one the ray started in.
        _rayPost = static r => !StartedInside(r.Lambda, r.Normal);
        _sweepPre = Accept;
        _sweepPost = static r => !StartedInside(r.Lambda, r.Normal);
    }

    /// <summary>A hit at distance zero with no normal: the query began inside that collider.</summary>
    static bool StartedInside(float lambda, in JVector normal) => lambda <= 0f && normal.LengthSquared() == 0f;

    Jitter2.World Sim => _physics.Sim;

    /// <summary>
    /// Must run before the tree is queried, or Accept would filter with the previous query's
    /// settings. UseGlobal reads the world's flag afresh on each call.
    /// </summary>
    void Setup(int mask, QueryTriggers triggers)
    {
        _mask = mask;
        _hitTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && _physics.QueriesHitTriggers);
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        // The casts below to ColliderShape rely on this check.
        if (proxy is not ColliderShape s) return false;
        // The layer is a bit index kept within 0 to 31. With DefaultRaycastLayers, layer 2 tests
        // bit value 4, which that mask has cleared, so the proxy is rejected.
        if ((_mask & (1 << (s.Layer & 31))) == 0) return false;
        if (s.IsTrigger && !_hitTriggers) return false;
        // While Self is set, the query sees only what that collider could collide with. Nothing in
        // this class clears Self, so it affects rays and overlaps as well as sweeps until its
        // owner resets it.
        if (Self != null && (s.Owner == Self || _physics.Filter.IsIgnored(Self, s.Owner)
                             || !_physics.Filter.LayersCollide(Self.SceneObject.Layer, s.Layer))) return false;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        // The negated comparison also turns away a NaN distance. The direction becomes unit
        // length, so lambda below is a distance in world units.
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        Setup(mask, triggers);
        // Infinity is replaced by a finite reach, so hits farther than 1e7 are not reported.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!Sim.DynamicTree.RayCast(ToJ(origin), ToJ(direction), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (!(lambda <= max) || proxy is not ColliderShape s) return false;
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = ToN(normal), Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first (equal distances in collider creation order), into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int mask, QueryTriggers triggers)
    {
        results.Clear();
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        Setup(mask, triggers);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var o = ToJ(origin);
        var d = ToJ(direction * max);
        _candidates.Clear();
        Sim.DynamicTree.Query(_candidates, in o, in d);
        var dir = ToJ(direction);
        // This tree query takes no filters, so Accept, the started-inside test and the range test
        // are applied by hand. The shape is cast with the unit direction, not the scaled one,
        // which keeps lambda a distance comparable with max.
        foreach (var p in _candidates)
        {
            if (!Accept(p)) continue;
            var s = (ColliderShape)p;
            if (!s.RayCast(in o, in dir, out var normal, out var lambda)) continue;
            if (StartedInside(lambda, normal) || lambda > max) continue;
            results.Add(new RaycastHit { Point = origin + direction * lambda, Normal = ToN(normal), Distance = lambda, Collider = s.Owner });
        }
        // List.Sort is not stable, so the collider id settles ties and keeps the order repeatable.
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
    {
        RaycastAll(origin, direction, _hits, maxDistance, mask, triggers);
        // The copy leaves the caller's array untouched when the next call reuses the scratch list.
        return _hits.ToArray();
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!Normalize(ref direction) || !(radius > 0f)) return false;
        Setup(mask, triggers);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var p = ToJ(origin);
        var d = ToJ(direction);
        // The discarded output is the contact on the swept sphere; pointB is the one on the
        // collider.
        if (!Sim.DynamicTree.SweepCastSphere(radius, in p, in d, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        return MakeSweepHit(origin, direction, max, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!Normalize(ref direction) || !(radius > 0f)) return false;
        Setup(mask, triggers);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        CapsuleFrame(point1, point2, out var center, out float halfLength, out var orientation);
        var p = ToJ(center);
        var d = ToJ(direction);
        var q = ToJ(orientation);
        // Coinciding cap centres give a half length of zero, which is raised to a tiny positive
        // value, so the sweep acts almost like a sphere.
        if (!Sim.DynamicTree.SweepCastCapsule(radius, MathF.Max(halfLength, 1e-5f), in q, in p, in d, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        return MakeSweepHit(center, direction, max, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// Distance is how far the shape's centre travelled, not how far the contact lies from the
    /// origin. A sphere of radius 0.5 dropped from height 2 onto a floor at 0 gives Distance 1.5
    /// and a Point at height 0.
    /// </summary>
    static bool MakeSweepHit(Vector3 origin, Vector3 direction, float max, IDynamicTreeProxy proxy, JVector pointB, JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (!(lambda <= max) || proxy is not ColliderShape s) return false;
        // The library's normal points from the swept shape to what it hit; a surface normal faces the other way.
        var n = ToN(normal);
        // A zero normal is left as it is, since normalising it would give NaN.
        if (n.LengthSquared() > 0f) n = -Vector3.Normalize(n);
        hit = new RaycastHit { Point = ToN(pointB), Normal = n, Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>
    /// The capsule's axis is its local Y, and the half length leaves out the caps. Points (0, 0.5,
    /// 0) and (0, 1.5, 0) give centre (0, 1, 0), half length 0.5 and no rotation. Points that
    /// coincide have no axis to turn to, hence identity.
    /// </summary>
    internal static void CapsuleFrame(Vector3 point1, Vector3 point2, out Vector3 center, out float halfLength, out Quaternion orientation)
    {
        center = (point1 + point2) * 0.5f;
        var axis = point2 - point1;
        halfLength = axis.Length() * 0.5f;
        orientation = halfLength > 1e-6f ? Rotations.FromToRotation(Vector3.UnitY, axis) : Quaternion.Identity;
    }

    /// <summary>Colliders overlapping a sphere, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int mask, QueryTriggers triggers)
    {
        results.Clear();
        Setup(mask, triggers);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var p = ToJ(position);
        var q = JQuaternion.Identity;
        // Only a coarse bound for the tree; the exact test against the sphere follows in
        // CollectOverlaps.
        var box = new JBoundingBox(p - new JVector(radius), p + new JVector(radius));
        return CollectOverlaps(in sphere, in q, in p, in box, results);
    }

    /// <summary>Colliders overlapping a capsule, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int mask, QueryTriggers triggers)
    {
        results.Clear();
        Setup(mask, triggers);
        CapsuleFrame(point1, point2, out var center, out float halfLength, out var orientation);
        var capsule = new SupportPrimitives.Capsule(MathF.Max(radius, 1e-5f), MathF.Max(halfLength, 1e-5f));
        var p = ToJ(center);
        var q = ToJ(orientation);
        // Growing the box of the two cap centres by the radius encloses the capsule at any tilt.
        var lo = Vector3.Min(point1, point2) - new Vector3(radius);
        var hi = Vector3.Max(point1, point2) + new Vector3(radius);
        var box = new JBoundingBox(ToJ(lo), ToJ(hi));
        return CollectOverlaps(in capsule, in q, in p, in box, results);
    }

    // The colliders in the box whose shapes overlap the query shape at its pose.
    int CollectOverlaps<TShape>(in TShape shape, in JQuaternion q, in JVector p, in JBoundingBox box, List<Collider> results)
        where TShape : struct, ISupportMappable
    {
        _candidates.Clear();
        Sim.DynamicTree.Query(_candidates, in box);
        // Sorting before the exact test makes the results follow collider order instead of the
        // tree's traversal order.
        ColliderShape.SortByCollider(_candidates);
        foreach (var proxy in _candidates)
        {
            if (!Accept(proxy)) continue;
            var s = (ColliderShape)proxy;
            var body = s.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            // Each shape is tested at its body's pose; the query shape's rotation and position
            // come first in each pair.
            if (NarrowPhase.Overlap(in shape, in s, in q, in ob, in p, in pb)) results.Add(s.Owner);
        }
        return results.Count;
    }

    /// <summary>
    /// Returns the position itself when the collider has no shape, or when the point touches or
    /// lies inside it, so the caller then measures a distance of zero.
    /// </summary>
    public Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        var s = c.Shape;
        if (s == null) return position;
        var point = new SupportPrimitives.Point();
        var p = ToJ(position);
        var q = JQuaternion.Identity;
        var body = s.RigidBody;
        var ob = body.Orientation;
        var pb = body.Position;
        if (!NarrowPhase.Distance(in point, in s, in q, in ob, in p, in pb, out _, out var pointB, out _, out float distance) || distance <= 0f)
            return position;
        return ToN(pointB);
    }

    /// <summary>
    /// Fails on zero, tiny, NaN or infinite lengths and then leaves the vector unchanged; callers
    /// report no hit. For example, (0, 3, 4) has length 5 and becomes (0, 0.6, 0.8).
    /// </summary>
    static bool Normalize(ref Vector3 v)
    {
        float l = v.Length();
        if (!(l > 1e-9f) || !float.IsFinite(l)) return false;
        v /= l;
        return true;
    }
}
