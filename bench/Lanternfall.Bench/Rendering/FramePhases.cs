/*
 * Splits each frame at three timestamps: the window's frame-start event, a mark layer drawn first
 * and a mark layer drawn last. Start to first mark is the world's share, first to last mark is
 * drawing, and last mark to the next frame start is the present. A frame's slot is therefore
 * filled only when the following frame begins. Attach must run before the window does, and Print
 * reads the arrays once the frames are over.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Bench.Rendering;

/// <summary>
/// Where each frame's wall time goes: the world's frame (game code and physics steps), our drawing (filling and
/// submitting the batches, the UI) and the present (waiting for the rasteriser and the display's copy), and
/// the frames with a physics step apart from those without.
/// </summary>
public sealed class FramePhases
{
    readonly World _world;
    readonly double[] _worldMs, _drawMs, _presentMs, _physicsMs;
    readonly int[] _steps;
    /// <summary>
    /// Raw Stopwatch ticks of the frame in progress, overwritten each frame; the arrays above hold
    /// milliseconds.
    /// </summary>
    long _frameStart, _drawStart, _drawEnd;
    long _bytesAtFrameStart, _bytesAtDrawStart, _bytesAtDrawEnd, _worldBytes, _drawBytes, _presentBytes;
    /// <summary>
    /// Slot of the frame in progress; -1 until the first frame starts, so that there is nothing to
    /// close then.
    /// </summary>
    int _frame = -1;
    readonly int _warmUp;
    readonly IRenderLayer _first, _last;

    /// <summary>Hooks a recorder into a window about to run: one slot per frame, bytes counted after <paramref name="warmUp"/>.</summary>
    public static FramePhases Attach(WindowHost window, World world, int frames, int warmUp)
    {
        var phases = new FramePhases(world, frames, warmUp);
        window.FrameStarting += phases.FrameStarting;
        window.AddLayer(phases._first);
        window.AddLayer(phases._last);
        return phases;
    }

    FramePhases(World world, int frames, int warmUp)
    {
        _warmUp = warmUp;
        _world = world;
        _worldMs = new double[frames]; _drawMs = new double[frames]; _presentMs = new double[frames];
        _physicsMs = new double[frames]; _steps = new int[frames];
        // The extreme orders put the marks around the other layers, given that layers draw in
        // ascending order; a layer outside them would be charged to the world or the present.
        _first = new Mark(int.MinValue, () =>
        {
            _drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _bytesAtDrawStart = GC.GetAllocatedBytesForCurrentThread();
            RecordSteps();
        });
        _last = new Mark(int.MaxValue, () =>
        {
            _drawEnd = System.Diagnostics.Stopwatch.GetTimestamp();
            _bytesAtDrawEnd = GC.GetAllocatedBytesForCurrentThread();
        });
    }

    /// <summary>
    /// Closes the previous frame, then opens this one. Frames past the end of the arrays are not
    /// recorded.
    /// </summary>
    void FrameStarting(int frame)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_frame >= 0 && _frame < _worldMs.Length)
        {
            _worldMs[_frame] = Ms(_drawStart - _frameStart);
            _drawMs[_frame] = Ms(_drawEnd - _drawStart);
            _presentMs[_frame] = Ms(now - _drawEnd);
            if (_frame > _warmUp)
            {
                // The counter covers the calling thread alone, so allocations on other threads do
                // not show.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                _worldBytes += _bytesAtDrawStart - _bytesAtFrameStart;
                _drawBytes += _bytesAtDrawEnd - _bytesAtDrawStart;
                _presentBytes += bytes - _bytesAtDrawEnd;
            }
        }
        // Read again after the bookkeeping above, so the new frame's count starts here.
        _bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        _frame = frame;
        _frameStart = now;
    }

    // Read in the first layer's draw, after the world's frame has run.
    void RecordSteps()
    {
        if (_frame < 0 || _frame >= _steps.Length) return;
        var stats = _world.Stats;
        _steps[_frame] = stats.PhysicsStepsThisFrame;
        double sum = 0;
        // Step times are kept for at most RecordedSteps steps; further ones count in _steps but
        // add no time. This sum is part of the world's time, not an addition to it.
        for (int s = 0; s < Math.Min(stats.PhysicsStepsThisFrame, FrameStats.RecordedSteps); s++) sum += Ms(stats.PhysicsStepTicks(s));
        _physicsMs[_frame] = sum;
    }

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void Print(int from)
    {
        // The frame in progress is not closed yet and is left out: with _frame at 600 and from at
        // 100, frames 100 to 599 give n = 500.
        int n = Math.Min(_frame, _worldMs.Length) - from;
        if (n <= 0) return;
        string Line(string name, double[] values, Func<int, bool> which)
        {
            var picked = Enumerable.Range(from, n).Where(which).Select(i => values[i]).OrderBy(v => v).ToArray();
            if (picked.Length == 0) return $"  {name,-9} -";
            // Nearest rank: of 40 sorted values, p95 takes rank 38, index 37.
            double P(double p) => picked[Math.Clamp((int)Math.Ceiling(p / 100 * picked.Length) - 1, 0, picked.Length - 1)];
            return $"  {name,-9} p50 {P(50),5:F2}  p95 {P(95),5:F2}  max {picked[^1],6:F2} ms";
        }
        var whole = new double[_worldMs.Length];
        for (int i = 0; i < whole.Length; i++) whole[i] = _worldMs[i] + _drawMs[i] + _presentMs[i];
        int stepping = Enumerable.Range(from, n).Count(i => _steps[i] > 0);
        Console.WriteLine($"phases over {n} frames ({stepping} with a physics step):");
        Console.WriteLine(Line("world", _worldMs, _ => true));
        Console.WriteLine(Line("physics", _physicsMs, i => _steps[i] > 0));
        Console.WriteLine(Line("draw", _drawMs, _ => true));
        Console.WriteLine(Line("present", _presentMs, _ => true));
        Console.WriteLine(Line("no step", whole, i => _steps[i] == 0));
        Console.WriteLine(Line("stepping", whole, i => _steps[i] > 0));
        Console.WriteLine($"  allocated per frame: world {_worldBytes / (double)n:F0} B, draw {_drawBytes / (double)n:F0} B, present and input {_presentBytes / (double)n:F0} B");
    }

    /// <summary>
    /// A layer that draws nothing and only runs its callback when its turn comes.
    /// </summary>
    sealed class Mark : IRenderLayer
    {
        readonly Action _mark;
        public Mark(int order, Action mark) { Order = order; _mark = mark; }
        public int Order { get; }
        public void Load(World world) { }
        public void Unload() { }
        public void Draw(World world, RenderViewport viewport) => _mark();
    }
}
