/*
 * Gives game code static access to the physics of whichever world is current, without holding a
 * reference to it. Each call resolves that world's module through W: ray, shape and overlap
 * queries go on to its Queries object, while gravity and the ignore switches go to the module
 * itself. No simulation state is kept here; the one stored field is a per-thread list that
 * CheckSphere fills and discards. Rays and casts default to DefaultRaycastLayers but overlaps to
 * AllLayers, so pass the same mask when two kinds of query must agree.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Physics queries and switches of the current world (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Constants, because the optional parameters below need compile-time defaults. Masks carry one
    /// bit per layer: layer 3 alone is 1 &lt;&lt; 3 = 8, whereas passing 3 itself would select
    /// layers 0 and 1.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsLayers.DefaultRaycastLayers;
    public const int AllLayers = PhysicsLayers.AllLayers;

    /// <summary>
    /// Looked up on each use and not cached, so a call made after World.Current changes reaches the
    /// new world.
    /// </summary>
    static PhysicsWorld W => PhysicsWorld.Require(World.Current);

    /// <summary>The physics module of the current world.</summary>
    public static PhysicsWorld Module => W;

    /// <summary>
    /// Belongs to the current world, not to the program. It also feeds the sweep test of dynamic
    /// bodies in a continuous mode: 10 m/s² over a 0.02 s step adds 0.2 m/s to the speed tested.
    /// </summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>
    /// Runs the same query as the overload with a hit and drops the result, so it saves no query
    /// work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Every hit along the ray, nearest first (allocates; see the list overload for per-frame use).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// The caller supplies the list and can reuse it from frame to frame.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Colliders overlapping a sphere (allocates; see the list overload for per-frame use).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        // A new list and array per call, so the caller may keep the result; with no overlap it is
        // empty, not null.
        var list = new List<Collider>();
        W.Queries.OverlapSphere(position, radius, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.OverlapSphere(position, radius, results, layerMask, queryTriggers);

    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.OverlapCapsule(point1, point2, radius, results, layerMask, queryTriggers);

    /// <summary>
    /// Collects the overlaps and tests the count, so three colliders give 3 &gt; 0, true.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        W.Queries.OverlapSphere(position, radius, Scratch, layerMask, queryTriggers) > 0;

    /// <summary>
    /// One list per thread, so checks on different threads do not share it. It is created on first
    /// use because a thread-static initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] static List<Collider> _scratch;
    static List<Collider> Scratch => _scratch ??= new List<Collider>();

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => W.GetIgnoreCollision(a, b);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
}
