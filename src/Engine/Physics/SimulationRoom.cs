using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Lanternfall.Engine;

/// <summary>
/// Gives the simulation library's own bookkeeping room before play needs it, so a level allocates nothing once it
/// runs. The library grows its per-body contact sets and island links, its islands' body sets, its island pool and
/// sleep queue, its broad phase's free lists and its deterministic solver's sort lists as bodies first meet, fall
/// asleep or leave. It has no way to size them, so they are found by name once and sized here: a body's own as the
/// body is made, the world's whenever it has grown (checked at each step, cheap) to twice what it holds. Sizing a
/// set, list or stack keeps its order, so the simulation is the same to the bit. If an upgrade of the library renames
/// what this relies on, it warns once and sizes what it still finds.
/// </summary>
internal sealed class SimulationRoom
{
    /// <summary>Contacts, island links and island bodies a body's own collections start with room for.</summary>
    internal const int ContactsPerBody = 8, LinksPerBody = 16, BodiesPerIsland = 32;

    /// <summary>Contacts the world's lists start with room for; also the contact pairs warmed when it is made.</summary>
    internal const int Contacts = 256;

    /// <summary>The least the world's body- and shape-sized collections start with room for.</summary>
    const int LeastBodies = 64;

    /// <summary>Hits a swept shape's query starts with room for.</summary>
    const int HitsPerSweep = 8;

    enum Basis { Bodies, Shapes, Contacts, Constraints, SmallConstraints }

    /// <summary>One library collection of a world and what its size follows (<paramref name="Per"/> entries for each).</summary>
    sealed record Target(Func<Jitter2.World, object> Of, MethodInfo Ensure, Basis Basis, int Per);

    static readonly List<string> _missing = new();
    static readonly FieldInfo _bodyContacts = Find(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo _bodyLinks = Find(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    static readonly FieldInfo _islandBodies = Find(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    static readonly Target[] _targets = FindTargets();
    // The library's sweep queries (one per swept shape of a pass, each with its list of hits), made as it first needs
    // more of them: made here ahead, as the library makes them.
    static readonly FieldInfo _sweeps = Find(typeof(Jitter2.World), "ccdQueries");
    static readonly ConstructorInfo _newSweep = SweepConstructor();
    static readonly FieldInfo _sweepHits = _newSweep == null ? null : Find(_newSweep.DeclaringType, "Hits");
    static readonly MethodInfo _ensureHits = _sweepHits?.FieldType.GetMethod("EnsureCapacity", [typeof(int)]);
    // Bodies that may be swept, and the sweeps made for them.
    int _swept, _sweepsMade;
    static bool _warned;

    /// <summary>The library internals this relies on that the library in use does not have (empty when all are there).</summary>
    internal static IReadOnlyList<string> Missing => _missing;

    readonly Jitter2.World _sim;
    readonly int[] _roomFor = new int[Enum.GetValues<Basis>().Length];

    internal SimulationRoom(Jitter2.World sim)
    {
        _sim = sim;
        if (_missing.Count > 0 && !_warned)
        {
            _warned = true;
            EngineLog.Warning($"physics: the simulation library lacks {string.Join(", ", _missing)}; its bookkeeping " +
                "is sized only in part, so play may allocate as bodies first meet");
        }
        WarmPairs();
        Follow();
    }

    // The pair dictionary and arbiter pool the library does let us size, through its own calls: pairs made and
    // removed once, between two bodies that never step. Their keys are far above any the library hands out, so no
    // real pair's key or order moves.
    void WarmPairs()
    {
        var warm = _sim.CreateRigidBody();
        warm.MotionType = MotionType.Static;
        var made = new Arbiter[Contacts];
        for (int i = 0; i < made.Length; i++)
            _sim.GetOrCreateArbiter(ulong.MaxValue - 2ul * (ulong)i, ulong.MaxValue - 2ul * (ulong)i - 1, _sim.NullBody, warm, out made[i]);
        foreach (var a in made) _sim.Remove(a);
        _sim.Remove(warm);
    }

    /// <summary>Room in a body just made (and in its island) for the contacts and links it will have.</summary>
    internal void Body(RigidBody body)
    {
        (_bodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsPerBody);
        (_bodyLinks?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(LinksPerBody);
        if (body.Island != null) (_islandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
    }

    /// <summary>A body that may be swept has joined: the sweeps made ahead follow their number.</summary>
    internal void SweptBodyJoined() => _swept++;

    /// <summary>Grows the world's room when it holds more than it was last sized for; nothing otherwise.</summary>
    internal void Follow()
    {
        if (_swept > _sweepsMade) MakeSweeps(_sweepsMade = 2 * _swept);
        bool grown = false;
        for (int b = 0; b < _roomFor.Length; b++)
        {
            int count = Count((Basis)b);
            if (count <= _roomFor[b] && _roomFor[b] > 0) continue;
            _roomFor[b] = (Basis)b == Basis.Contacts ? Math.Max(Contacts, 2 * count) : Math.Max(LeastBodies, 2 * count);
            grown = true;
        }
        if (!grown) return;
        foreach (var t in _targets)
            if (t.Of(_sim) is { } collection) t.Ensure.Invoke(collection, [t.Per * _roomFor[(int)t.Basis]]);
    }

    void MakeSweeps(int count)
    {
        if (_sweeps?.GetValue(_sim) is not System.Collections.IList sweeps || _newSweep == null || _ensureHits == null) return;
        while (sweeps.Count < count) sweeps.Add(_newSweep.Invoke([_sim]));
        foreach (var sweep in sweeps) _ensureHits.Invoke(_sweepHits.GetValue(sweep), [HitsPerSweep]);
    }

    static ConstructorInfo SweepConstructor()
    {
        var ctor = typeof(Jitter2.World).GetNestedType("CcdQuery", BindingFlags.NonPublic)?.GetConstructor(
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Jitter2.World)]);
        if (ctor == null) _missing.Add("World.CcdQuery(World)");
        return ctor;
    }

    int Count(Basis basis) => basis switch
    {
        Basis.Bodies => _sim.RigidBodies.Count,
        Basis.Shapes => _sim.DynamicTree.Proxies.Count,
        Basis.Contacts => _sim.RawData.Contacts.Length,
        Basis.Constraints => _sim.RawData.Constraints.Length,
        _ => _sim.RawData.SmallConstraints.Length,
    };

    static Target[] FindTargets()
    {
        var world = typeof(Jitter2.World);
        var tree = typeof(DynamicTree);
        var islands = world.Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (islands == null) _missing.Add("IslandHelper");
        // Islands are one per body at most, so the pool, the sleep queue and the solver's per-island lists follow
        // bodies; a tree of n leaves has 2n - 1 nodes, any of which may be freed at once.
        var wanted = new (Type Owner, string Name, Basis Basis, int Per)[]
        {
            (world, "islandPool", Basis.Bodies, 1),
            (world, "inactivateIslands", Basis.Bodies, 1),
            (world, "handleToIsland", Basis.Bodies, 1),
            (world, "islandRanges", Basis.Bodies, 1),
            (world, "ccdBodies", Basis.Bodies, 1),
            (world, "ccdBodySet", Basis.Bodies, 1),
            (world, "ccdShapes", Basis.Shapes, 1),
            (world, "ccdContacts", Basis.Bodies, 1),
            (world, "ccdPairs", Basis.Bodies, 1),
            (world, "sortedContacts", Basis.Contacts, 1),
            (world, "dispatchArbiters", Basis.Contacts, 1),
            (world, "retiredArbiters", Basis.Contacts, 1),
            (world, "brokenArbiters", Basis.Contacts, 1),
            (world, "sortedConstraints", Basis.Constraints, 1),
            (world, "sortedSmallConstraints", Basis.SmallConstraints, 1),
            (tree, "freeNodes", Basis.Shapes, 2),
            (tree, "movedProxies", Basis.Shapes, 1),
            (islands, "LeftSearchQueue", Basis.Bodies, 1),
            (islands, "RightSearchQueue", Basis.Bodies, 1),
            (islands, "VisitedBodiesLeft", Basis.Bodies, 1),
            (islands, "VisitedBodiesRight", Basis.Bodies, 1),
        };
        var found = new List<Target>();
        foreach (var (owner, name, basis, per) in wanted)
        {
            if (owner == null) continue;
            var (of, type) = Reader(owner, name, tree);
            if (of == null) continue;
            var ensure = type.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
            if (ensure == null) _missing.Add($"{owner.Name}.{name}.EnsureCapacity");
            else found.Add(new Target(of, ensure, basis, per));
        }
        return found.ToArray();
    }

    const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>How to read a collection off a world (or its tree, or statically), and its type.</summary>
    static (Func<Jitter2.World, object> Of, Type Type) Reader(Type owner, string name, Type tree)
    {
        if (owner.GetField(name, Any) is { } f)
            return (f.IsStatic ? _ => f.GetValue(null) : owner == tree ? sim => f.GetValue(sim.DynamicTree) : sim => f.GetValue(sim), f.FieldType);
        // The island search's lists are the stepping thread's own, made at its first use by their getters.
        if (owner.GetProperty(name, Any) is { GetMethod.IsStatic: true } p) return (_ => p.GetValue(null), p.PropertyType);
        _missing.Add($"{owner.Name}.{name}");
        return (null, null);
    }

    static FieldInfo Find(Type owner, string name, Type expected = null)
    {
        var field = owner.GetField(name, Any);
        if (field != null && (expected == null || field.FieldType == expected)) return field;
        _missing.Add($"{owner.Name}.{name}");
        return null;
    }
}
