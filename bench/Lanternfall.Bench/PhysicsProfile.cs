using System.Diagnostics;

namespace Lanternfall.Bench;

/// <summary>
/// Where a physics step of a scene with many bodies goes: the library's own stages (its debug timings) and what
/// our layer adds around them (the rest of the step). 20 humanoid groups (220 bodies, 200 driven joints) lying on
/// the ground, sleep off, one thread. Run: -- physics-profile
/// </summary>
public static class PhysicsProfile
{
    public static void Run(int steps = 2000)
    {
        var (_, physics) = PhysicsBenchmarks.BuildEngineScene();
        for (int i = 0; i < 1000; i++) physics.PhysicsStep(0.02f);
        int buckets = (int)Jitter2.World.Timings.Last;
        var stages = new double[buckets][];
        for (int b = 0; b < buckets; b++) stages[b] = new double[steps];
        var total = new double[steps];
        var ours = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            physics.PhysicsStep(0.02f);
            total[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            var timings = physics.Sim.DebugTimings;
            double library = 0;
            for (int b = 0; b < buckets; b++) { stages[b][i] = timings[b]; library += timings[b]; }
            ours[i] = total[i] - library;
        }
        Console.WriteLine($"{physics.BodyCount} bodies: step median {Median(total):F3} ms");
        for (int b = 0; b < buckets; b++)
            Console.WriteLine($"  {(Jitter2.World.Timings)b,-16} {Median(stages[b]):F3} ms");
        Console.WriteLine($"  our layer        {Median(ours):F3} ms (syncing bodies, joints, triggers, contact pairs, writing poses)");
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
