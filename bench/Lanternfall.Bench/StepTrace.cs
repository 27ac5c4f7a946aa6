using System.Diagnostics;
using System.Globalization;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>
/// One row per physics step, for finding what the slow steps are: where the step's time went (behaviour callbacks,
/// the library's stages, the rest of our layer), what the world held (awake bodies, contacts, constraints, the
/// broad phase's pairs and how many of them the library asked about: a step whose swept contacts hit something
/// asks about them again in every further pass), what the characters did (states, falls and get-ups begun), and
/// the bytes allocated since the last row. Rows are kept in numbers and written at the end, so tracing allocates
/// nothing per step. Two modules bracket the physics module; a behaviour marks the start of the step's callbacks.
/// </summary>
sealed class StepTrace
{
    static readonly string[] Columns =
    [
        "callbacksMs", "narrowMs", "solveMs", "libOtherMs", "oursMs", "awake", "contacts", "constraints",
        "animated", "falling", "lying", "gettingUp", "blending", "falls", "getUps", "bytes", "pairs", "asked", "touching",
    ];

    readonly PhysicsWorld _physics;
    readonly World _world;
    readonly PairCounter _counter;
    double[][] _rows = [];
    int _count;
    RagdollController[] _controllers = [];
    RagdollControllerState[] _last = [];
    long _callbacksStart, _moduleStart, _lastAllocated;

    StepTrace(World world, PhysicsWorld physics)
    {
        _world = world;
        _physics = physics;
        _counter = new PairCounter(physics.Sim.BroadPhaseFilter, physics.Sim.NarrowPhaseFilter);
        physics.Sim.BroadPhaseFilter = _counter;
        physics.Sim.NarrowPhaseFilter = _counter;
        world.AddModule(new Mark(this, first: true));
        world.AddModule(new Mark(this, first: false));
    }

    /// <summary>Traces the world's physics steps; <paramref name="first"/> carries the behaviour that marks a step's start.</summary>
    public static StepTrace Attach(World world, SceneObject first)
    {
        var trace = new StepTrace(world, world.RequireModule<PhysicsWorld>());
        first.AddComponent<StepStart>().Trace = trace;
        return trace;
    }

    /// <summary>Starts recording (up to <paramref name="steps"/> rows).</summary>
    public void Start(int steps)
    {
        _controllers = _world.FindAll<RagdollController>().ToArray();
        _last = _controllers.Select(c => c.state).ToArray();
        _rows = new double[steps][];
        for (int i = 0; i < steps; i++) _rows[i] = new double[Columns.Length];
        _count = 0;
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Writes the rows as tab-separated text, each with the host's time for its step.</summary>
    public void Write(string path, IReadOnlyList<double> stepMs)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("step\tms\t" + string.Join('\t', Columns));
        int skip = stepMs.Count - _count;
        for (int i = 0; i < _count; i++)
            w.WriteLine($"{i}\t{F(stepMs[i + skip])}\t{string.Join('\t', _rows[i].Select(F))}");
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    void End()
    {
        if (_count >= _rows.Length) return;
        long now = Stopwatch.GetTimestamp();
        double ms = 1000.0 / Stopwatch.Frequency;
        var timings = _physics.Sim.DebugTimings;
        double narrow = timings[(int)Jitter2.World.Timings.NarrowPhase];
        double solve = timings[(int)Jitter2.World.Timings.Solve];
        double library = 0;
        for (int b = 0; b < (int)Jitter2.World.Timings.Last; b++) library += timings[b];
        double module = (now - _moduleStart) * ms;
        var row = _rows[_count++];
        row[0] = (_moduleStart - _callbacksStart) * ms;
        row[1] = narrow;
        row[2] = solve;
        row[3] = library - narrow - solve;
        row[4] = module - library;
        var raw = _physics.Sim.RawData;
        row[5] = raw.ActiveRigidBodies.Length;
        row[6] = raw.ActiveContacts.Length;
        row[7] = raw.ActiveConstraints.Length;
        for (int i = 0; i < _controllers.Length; i++)
        {
            var s = _controllers[i].state;
            row[8 + (int)s]++;
            if (s != _last[i] && s == RagdollControllerState.Falling) row[13]++;
            if (s != _last[i] && s == RagdollControllerState.TeleportMasterToRagdoll) row[14]++;
            _last[i] = s;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        row[15] = allocated - _lastAllocated;
        row[16] = _physics.Sim.DynamicTree.HashSetInfo.Count;
        row[17] = _counter.Asked;
        row[18] = _counter.Touching;
        _counter.Asked = _counter.Touching = 0;
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Counts the pairs the library asks about and the touching ones among them, then asks the real filters.</summary>
    sealed class PairCounter(IBroadPhaseFilter broad, INarrowPhaseFilter narrow) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public int Asked, Touching;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            Asked++;
            return broad.Filter(a, b);
        }

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float depth)
        {
            Touching++;
            return narrow.Filter(a, b, ref pointA, ref pointB, ref normal, ref depth);
        }
    }

    sealed class Mark(StepTrace trace, bool first) : EngineModule
    {
        public override int Order => first ? -1000 : 1000;

        public override void PhysicsStep(float dt)
        {
            if (first) trace._moduleStart = Stopwatch.GetTimestamp(); else trace.End();
        }
    }

    /// <summary>Marks the start of the step's callbacks: put on the first object, it runs before the others'.</summary>
    sealed class StepStart : Behaviour
    {
        internal StepTrace Trace;
        protected internal override void OnPhysicsStep() => Trace._callbacksStart = Stopwatch.GetTimestamp();
    }
}
