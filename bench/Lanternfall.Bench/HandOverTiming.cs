using System.Diagnostics;
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>
/// Ten humanoid groups in a hand-over-like cycle: 150 steps following a walking pose without gravity (each of the
/// 11 bodies switched kinematic, moved and switched back every step: 22 switches per character), then 150 steps limp.
/// Prints the physics step's median and 99th percentile, the cost of the switches, and bytes per step.
/// Run: -- handover-timing
/// </summary>
public static class HandOverTiming
{
    public const int Characters = 10;
    const int Phase = 150;
    const float Dt = 0.02f;
    const int WarmUpCycles = 8;

    public static void Run(int steps = 3000)
    {
        var (bodies, rest, physics) = Build();
        // Eight cycles: the library grows its contact and island bookkeeping once, within the first few thousand
        // steps (23 KB in one step between the fourth and eighth cycle), which is warm-up, not a cost per step.
        for (int i = 0; i < WarmUpCycles * Phase * 2; i++) StepOnce(i, bodies, rest, physics);

        var stepTimes = new double[steps];
        var switchTimes = new List<double>();
        long bytes = 0;
        for (int i = 0; i < steps; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool following = Follow(i, bodies, rest);
            long t1 = Stopwatch.GetTimestamp();
            physics.PhysicsStep(Dt);
            long t2 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            stepTimes[i] = (t2 - t0) * 1000.0 / Stopwatch.Frequency;
            if (following) switchTimes.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / Characters);
        }
        var times = (double[])stepTimes.Clone();
        Array.Sort(times);
        switchTimes.Sort();
        Console.WriteLine($"{Characters} characters, hand-over cycle of {Phase} following + {Phase} limp steps, one thread");
        Console.WriteLine($"physics step (switches included): median {times[times.Length / 2]:F3} ms, p99 {times[(int)(times.Length * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"22 switches and moves per character: median {switchTimes[switchTimes.Count / 2]:F2} µs");
        Console.WriteLine($"allocated {bytes / (double)steps:F1} B/step");
    }

    static void StepOnce(int i, PhysicsBody[][] bodies, Vector3[] rest, PhysicsWorld physics)
    {
        Follow(i, bodies, rest);
        physics.PhysicsStep(Dt);
    }

    /// <summary>In the following half of the cycle, puts every body on its pose of a character walking in a circle.</summary>
    static bool Follow(int step, PhysicsBody[][] bodies, Vector3[] rest)
    {
        bool following = step / Phase % 2 == 0;
        // Like a ragdoll copy: weightless while it follows, falling when let go.
        if (step % Phase == 0)
            foreach (var group in bodies)
                foreach (var body in group) body.UseGravity = !following;
        if (!following) return false;
        float t = step * Dt;
        for (int c = 0; c < bodies.Length; c++)
        {
            // Each on its own circle of 1.5 m, 5 m from the next.
            float angle = t * 0.9f + c;
            var origin = new Vector3(c % 5 * 5f - 10f + MathF.Cos(angle) * 1.5f, 0.05f, c / 5 * 5f - 2.5f + MathF.Sin(angle) * 1.5f);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            var group = bodies[c];
            for (int b = 0; b < group.Length; b++)
            {
                var body = group[b];
                var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 6f + b) * 0.3f);
                body.IsKinematic = true;
                body.MovePosition(origin + Vector3.Transform(rest[b], yaw));
                body.MoveRotation(yaw * sway);
                body.IsKinematic = false;
            }
        }
        return true;
    }

    static (PhysicsBody[][], Vector3[], PhysicsWorld) Build()
    {
        var (world, physics) = PhysicsBenchmarks.BuildEngineScene(Characters);
        var all = new List<PhysicsBody>();
        foreach (var o in world.ActiveScene.Roots)
            if (o.GetComponent<PhysicsBody>() is { } b) all.Add(b);
        int n = PhysicsBenchmarks.Humanoid.Length;
        var groups = new PhysicsBody[Characters][];
        for (int c = 0; c < Characters; c++) groups[c] = all.GetRange(c * n, n).ToArray();
        var rest = PhysicsBenchmarks.Humanoid.Select(p => p.Position).ToArray();
        return (groups, rest, physics);
    }
}
