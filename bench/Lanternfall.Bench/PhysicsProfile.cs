using System.Diagnostics;
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>
/// Where a physics step of a scene with many bodies goes: the library's own stages (its debug timings) and what
/// our layer adds around them (the rest of the step). 20 humanoid groups (220 bodies, 200 driven joints) lying on
/// the ground, sleep off, one thread; or, with "capsules", 300 capsules lying along X on the ground (the cost of
/// sideways shapes alone). Run: -- physics-profile [capsules]
/// </summary>
public static class PhysicsProfile
{
    public static void Run(bool capsules = false, int steps = 2000)
    {
        var physics = capsules ? CapsuleScene() : PhysicsBenchmarks.BuildEngineScene().Item2;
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
        int contacts = 0, points = 0;
        foreach (ref var c in physics.Sim.RawData.ActiveContacts)
        {
            contacts++;
            points += System.Numerics.BitOperations.PopCount((uint)c.UsageMask & 0xF);
        }
        Console.WriteLine($"{physics.BodyCount} bodies, {contacts} contacts of {points} points: step median {Median(total):F3} ms");
        for (int b = 0; b < buckets; b++)
            Console.WriteLine($"  {(Jitter2.World.Timings)b,-16} {Median(stages[b]):F3} ms");
        Console.WriteLine($"  our layer        {Median(ours):F3} ms (syncing bodies, joints, triggers, contact pairs, writing poses)");
    }

    static PhysicsWorld CapsuleScene()
    {
        var world = new World();
        var physics = world.AddModule(new PhysicsWorld());
        physics.AllowSleep = false;
        var ground = BenchScene.Ground("ground");
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("capsule");
            o.Transform.Position = new Vector3(i % 20 - 10f, 0.06f, i / 20 - 7f);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.05f;
            c.Height = 0.3f;
            c.Direction = 0;
            o.AddComponent<PhysicsBody>();
        }
        return physics;
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
