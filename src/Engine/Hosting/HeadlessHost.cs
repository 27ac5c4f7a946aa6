using System.Diagnostics;

namespace Lanternfall.Engine.Hosting;

/// <summary>
/// Runs the world without a window: a fixed frame time, scripted input and timings, so that every run with the
/// same inputs gives the same result.
/// </summary>
public sealed class HeadlessHost
{
    readonly World _world;
    readonly List<double> _frameMs = new();
    readonly List<double> _stepMs = new();
    readonly List<StateSample> _hashes = new();
    // Bytes allocated so far at each frame's start: the last quarter is known only once the run has ended, which can be early.
    readonly List<long> _allocatedAtFrame = new();

    public HeadlessHost(World world) => _world = world;

    public long BytesAllocated { get; private set; }
    /// <summary>Bytes allocated per frame over the last quarter of the frames run, once loading is long over; null for a
    /// run too short to have one (under 4 frames).</summary>
    public double? SteadyBytesPerFrame { get; private set; }
    public IReadOnlyList<double> FrameMilliseconds => _frameMs;
    public IReadOnlyList<double> PhysicsStepMilliseconds => _stepMs;
    /// <summary>State hashes taken during the runs, in order (see <see cref="HeadlessOptions.HashEveryFrames"/>).</summary>
    public IReadOnlyList<StateSample> StateHashes => _hashes;
    /// <summary>Frames between state hashes in the last run; 0 when they were taken once per second of game time.</summary>
    public int HashEveryFrames { get; private set; }

    /// <summary>
    /// Runs the frames; stops early when the game asks to quit. A script with recorded steps sets each frame's
    /// time step while they last. Returns the frames run.
    /// </summary>
    public int Run(HeadlessOptions options)
    {
        _world.Application.IsHeadless = true;
        _world.Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        int frames = options.FrameCount;
        _frameMs.Capacity = Math.Max(_frameMs.Capacity, _frameMs.Count + frames);
        _stepMs.Capacity = Math.Max(_stepMs.Capacity, _stepMs.Count + frames * 2);
        HashEveryFrames = Math.Max(0, options.HashEveryFrames);
        _hashes.Capacity = Math.Max(_hashes.Capacity, _hashes.Count + (HashEveryFrames > 0 ? frames / HashEveryFrames : (int)(frames * options.FrameTime) + 1));
        _allocatedAtFrame.Clear();
        _allocatedAtFrame.Capacity = Math.Max(_allocatedAtFrame.Capacity, frames);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        double tickMs = 1000.0 / Stopwatch.Frequency;
        int ran = 0;
        double scriptTime = 0;
        for (int i = 0; i < frames && !_world.Application.QuitRequested; i++)
        {
            _allocatedAtFrame.Add(GC.GetAllocatedBytesForCurrentThread());
            double step = options.Script?.StepOf(i, options.FrameTime) ?? options.FrameTime;
            options.Script?.Apply(_world, i, scriptTime);
            scriptTime += step;
            if (_world.Clock.FrameCount == options.NudgeFrame) Nudge();
            double secondBefore = WholeSeconds(_world.Clock.TimeDouble);
            long start = Stopwatch.GetTimestamp();
            _world.RunFrame(step);
            _frameMs.Add((Stopwatch.GetTimestamp() - start) * tickMs);
            var clock = _world.Clock;
            bool hashNow = HashEveryFrames > 0 ? clock.FrameCount % HashEveryFrames == 0 : WholeSeconds(clock.TimeDouble) > secondBefore;
            if (hashNow) _hashes.Add(new StateSample(clock.FrameCount - 1, clock.TimeDouble, StateHash.Of(_world)));
            var stats = _world.Stats;
            for (int s = 0; s < Math.Min(stats.PhysicsStepsThisFrame, FrameStats.RecordedSteps); s++) _stepMs.Add(stats.PhysicsStepTicks(s) * tickMs);
            ran++;
            if (options.StopWhen != null && options.StopWhen(_world)) break;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        BytesAllocated = after - allocatedBefore;
        int steadyFrames = ran / 4;
        SteadyBytesPerFrame = steadyFrames > 0 ? (double)(after - _allocatedAtFrame[ran - steadyFrames]) / steadyFrames : null;
        return ran;
    }

    // Sixty frames of 1/60 s add up to a hair under one second.
    static double WholeSeconds(double time) => Math.Floor(time + 1e-6);

    void Nudge()
    {
        var roots = _world.ActiveScene.Roots;
        if (roots.Count > 0) roots[0].Transform.LocalPosition += new System.Numerics.Vector3(0.001f, 0f, 0f);
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
