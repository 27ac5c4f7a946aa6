using System.Diagnostics;

namespace Lanternfall.Bench;

/// <summary>
/// Per-step times of both physics scenes side by side (median and 99th percentile) and the bytes our layer
/// allocates per step, for the figures BenchmarkDotNet does not print. Run: -- physics-timing
/// </summary>
public static class PhysicsStepTiming
{
    public static void Run(int steps = 2000)
    {
        var (_, physics) = PhysicsBenchmarks.BuildEngineScene();
        var raw = PhysicsBenchmarks.BuildRawScene();
        // Warm up the JIT and let the groups settle, so the figures are of steady steps.
        for (int i = 0; i < 1000; i++) { physics.PhysicsStep(0.02f); raw.Step(0.02f, false); }

        var engineTimes = new double[steps];
        var rawTimes = new double[steps];
        long engineBytes = 0, rawBytes = 0;
        for (int i = 0; i < steps; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            raw.Step(0.02f, false);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            physics.PhysicsStep(0.02f);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            rawTimes[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            engineTimes[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            rawBytes += a1 - a0;
            engineBytes += a2 - a1;
        }
        Report("raw library", rawTimes, rawBytes, steps);
        Report("our engine ", engineTimes, engineBytes, steps);
        Console.WriteLine($"ratio of medians: {Percentile(engineTimes, 0.5) / Percentile(rawTimes, 0.5):F3}");
    }

    static void Report(string name, double[] times, long bytes, int steps) =>
        Console.WriteLine($"{name}: median {Percentile(times, 0.5):F3} ms, p99 {Percentile(times, 0.99):F3} ms, " +
                          $"allocated {bytes / (double)steps:F0} B/step");

    static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
