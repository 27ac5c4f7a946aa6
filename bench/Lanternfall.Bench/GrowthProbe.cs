using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Bench;

/// <summary>
/// Which of the physics library's collections grew in each frame that allocated (<c>physics-growth N</c>: the
/// second play of level N in the process, the first warming it; <c>physics-growth ragdolls [SECONDS]</c>: the ragdoll
/// cycle's characters, 120 s by default). Before every frame the library's object graph (the world, its bodies, islands, arbiters
/// and tree, and the library's static fields) is walked and every array's length noted; after a frame that allocated,
/// the walk is repeated and the arrays that grew or appeared are printed with their owner, and how much of the
/// frame's bytes came in the physics module's step. At the end, the largest length of each kind of array: what
/// <see cref="SimulationRoom"/> must cover. Slow (a walk per frame), and its own lines allocate: only the arrays say
/// what the library did.
/// </summary>
static class GrowthProbe
{
    sealed class Snapshot
    {
        public readonly Dictionary<(object Owner, FieldInfo Field), int> Lengths = new(new OwnerFieldComparer());
        public readonly Dictionary<object, string> Names = new(ReferenceEqualityComparer.Instance);
    }

    sealed class OwnerFieldComparer : IEqualityComparer<(object Owner, FieldInfo Field)>
    {
        public bool Equals((object Owner, FieldInfo Field) a, (object Owner, FieldInfo Field) b) =>
            ReferenceEquals(a.Owner, b.Owner) && a.Field == b.Field;
        public int GetHashCode((object Owner, FieldInfo Field) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Owner), k.Field);
    }

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The library's own objects and the collections they hold; not ours (tags, filters) nor delegates.
    static bool Walkable(Type t) =>
        !t.IsPrimitive && !t.IsPointer && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(string) &&
        (t.IsArray || (t.Namespace ?? "").StartsWith("Jitter2") || t.Namespace == "System.Collections.Generic");

    static Snapshot Walk(Jitter2.World sim)
    {
        var snap = new Snapshot();
        var queue = new Queue<object>();
        void Visit(object o, string name)
        {
            if (o == null || !Walkable(o.GetType()) || snap.Names.ContainsKey(o)) return;
            if (o is Jitter2.Dynamics.RigidBody b) name = $"body {b.RigidBodyId}";
            else if (o is Jitter2.Collision.Island) name = "island";
            snap.Names[o] = name;
            queue.Enqueue(o);
        }
        Visit(sim, "world");
        foreach (var t in typeof(Jitter2.World).Assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsPointer && !f.IsLiteral) Visit(f.GetValue(null), $"{t.Name}.{f.Name}");
        }
        while (queue.Count > 0)
        {
            var obj = queue.Dequeue();
            string name = snap.Names[obj];
            if (obj is Array arr)
            {
                if (arr.Rank != 1 || arr.GetType().GetElementType()!.IsPrimitive) continue;
                foreach (var e in arr) if (e != null && !e.GetType().IsValueType) Visit(e, $"{name}[]");
                continue;
            }
            for (var t = obj.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(Fields))
                {
                    if (f.FieldType.IsPointer || f.FieldType.IsByRef || f.FieldType.IsValueType) continue;
                    var v = f.GetValue(obj);
                    if (v is Array a) snap.Lengths[(obj, f)] = a.Length;
                    Visit(v, $"{name}.{f.Name}");
                }
        }
        return snap;
    }

    /// <summary>Brackets the modules' physics step (the physics module's included) to tell its bytes apart.</summary>
    sealed class StepBytes(List<string> log, bool first) : EngineModule
    {
        public override int Order => first ? -1000 : 1000;
        static long _start;

        public override void PhysicsStep(float dt)
        {
            if (first) { _start = GC.GetAllocatedBytesForCurrentThread(); return; }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _start;
            if (bytes != 0) log.Add($"  of which {bytes} B in the modules' physics step");
        }
    }

    /// <summary>Runs the frames, tracing from <paramref name="from"/> on; <paramref name="beforeFrame"/> feeds input.</summary>
    static void Trace(World world, int frames, int from, Action<int> beforeFrame, List<string> log)
    {
        var physics = world.RequireModule<PhysicsWorld>();
        var traced = new List<string>();
        world.AddModule(new StepBytes(traced, true));
        world.AddModule(new StepBytes(traced, false));
        for (int frame = 0; frame < frames; frame++)
        {
            beforeFrame?.Invoke(frame);
            var before = frame >= from ? Walk(physics.Sim) : null;
            traced.Clear();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(1.0 / 60);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (before == null || bytes == 0) continue;
            log.Add($"{(frame + 1) / 60.0:F2} s: {bytes} B");
            log.AddRange(traced);
            var after = Walk(physics.Sim);
            foreach (var ((owner, field), length) in after.Lengths)
            {
                bool known = before.Lengths.TryGetValue((owner, field), out int was);
                if (!known || was != length) log.Add($"    {after.Names[owner]}.{field.Name}: {(known ? was.ToString() : "new")} -> {length}");
            }
        }
        HighWater(Walk(physics.Sim), log);
    }

    static void HighWater(Snapshot snap, List<string> log)
    {
        var max = new SortedDictionary<string, (int Length, int Count)>();
        foreach (var ((owner, field), length) in snap.Lengths)
        {
            // One line per kind: every body's contact set together, every island's.
            string kind = Regex.Replace(snap.Names[owner], @"^body \d+", "body") + "." + field.Name;
            max[kind] = max.TryGetValue(kind, out var m) ? (Math.Max(m.Length, length), m.Count + 1) : (length, 1);
        }
        log.Add("largest length (number of such arrays):");
        foreach (var (kind, (length, count)) in max) log.Add($"    {kind}: {length} ({count})");
    }

    public static int Run(string[] args)
    {
        string what = args[0];
        var log = new List<string>();
        if (what == "ragdolls")
        {
            var (world, _) = RagdollCycleTiming.Scene();
            int seconds = args.Length > 1 ? int.Parse(args[1]) : 120;
            Trace(world, seconds * 60, 60, null, log);
        }
        else
        {
            PlayLevel(int.Parse(what), new List<string>());
            PlayLevel(int.Parse(what), log);
        }
        foreach (var line in log) Console.WriteLine(line);
        return 0;
    }

    static void PlayLevel(int level, List<string> log)
    {
        var dataDir = Directory.CreateTempSubdirectory("lanternfall-bench-").FullName;
        try
        {
            var script = InputScript.Load(Path.Combine(Lanternfall.Engine.Content.ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json"));
            double end = script.Events.Max(e => e.Time ?? 0) + 2;
            using var session = GameSession.Create(new LaunchSettings { Headless = true, Level = level, ClearSave = true, Seed = 1 }, dataDir, new MemoryLogSink(), console: false);
            var world = session.World;
            world.MakeCurrent();
            world.Application.IsHeadless = true;
            world.Screen.SetSize(828, 1792);
            double scriptTime = 0;
            Trace(world, (int)(end * 60), 60, frame =>
            {
                script.Apply(world, frame, scriptTime);
                scriptTime += 1.0 / 60;
            }, log);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
