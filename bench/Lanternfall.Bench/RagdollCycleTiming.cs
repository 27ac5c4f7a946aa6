using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Bench;

/// <summary>
/// Ten shipped characters on the ground in the hand-over cycle: each is knocked over once it has stood for a
/// while (staggered), lies, gets up and stands again, so at any time some follow their animation and some are
/// limp. Runs headless at 1/60 s frames on one thread and prints the physics step's median and 99th percentile,
/// the whole frame's, their ratio and the bytes allocated per step. Run: -- ragdoll-timing [SECONDS]
/// </summary>
public static class RagdollCycleTiming
{
    static readonly int Characters = int.TryParse(Environment.GetEnvironmentVariable("CHARACTERS"), out int n) ? n : 10;

    /// <summary>The characters on their ground, each with its knocker, in a world of their own.</summary>
    public static (World World, SceneObject Ground) Scene()
    {
        var (world, content) = BenchScene.CharacterWorld();
        var ground = BenchScene.Ground();
        for (int i = 0; i < Characters; i++)
        {
            var character = content.Instantiate("Characters/Character");
            character.Transform.Position = new Vector3(i % 5 * 3f - 6f, 0.02f, i / 5 * 4f);
            var knocker = character.AddComponent<Knocker>();
            // NOFALLS=1: everyone stands, to see what following the animation alone costs.
            knocker.standFor = Environment.GetEnvironmentVariable("NOFALLS") == "1" ? float.MaxValue : 1f + i * 0.7f;
        }
        return (world, ground);
    }

    public static void Run(float seconds = 60f)
    {
        var (world, ground) = Scene();
        // TRACE=FILE: one line per measured step (see StepTrace).
        string tracePath = Environment.GetEnvironmentVariable("TRACE");
        var trace = tracePath != null ? StepTrace.Attach(world, ground) : null;

        RagdollRest.SwitchRestOffIfAsked(world.FindAll<RagdollController>()[0].profile);
        if (int.TryParse(Environment.GetEnvironmentVariable("CCDIT"), out int ccdIt)) world.RequireModule<PhysicsWorld>().Sim.CcdIterations = ccdIt;
        // WARMUP=SECONDS (20): the library's per-body contact lists and island sets grow to their high-water marks
        // over the first minutes of falls; a longer warm-up shows the steady allocation.
        float warmUp = float.TryParse(Environment.GetEnvironmentVariable("WARMUP"), out float w) ? w : 20f;
        new HeadlessHost(world).Run(new HeadlessOptions { Seconds = warmUp });
        var host = new HeadlessHost(world);
        trace?.Start((int)(seconds / world.Clock.FixedDeltaTime) + 10);
        host.Run(new HeadlessOptions { Seconds = seconds });
        trace?.Write(tracePath, host.PhysicsStepMilliseconds);
        var steps = host.PhysicsStepMilliseconds;
        var frames = host.FrameMilliseconds;
        double stepMean = steps.Average(), frameMean = frames.Average();
        int falls = world.FindAll<Knocker>().Sum(k => k.Falls);
        Console.WriteLine($"{Characters} characters, {seconds:F0} s headless after a {warmUp:F0} s warm-up, {falls} falls, one physics thread");
        Console.WriteLine($"physics step: median {HeadlessHost.Percentile(steps, 50):F3} ms, p99 {HeadlessHost.Percentile(steps, 99):F3} ms, mean {stepMean:F3} ms over {steps.Count} steps");
        Console.WriteLine($"whole frame:  median {HeadlessHost.Percentile(frames, 50):F3} ms, p99 {HeadlessHost.Percentile(frames, 99):F3} ms, mean {frameMean:F3} ms over {frames.Count} frames");
        Console.WriteLine($"frame / physics per second of game time: {frameMean * frames.Count / (stepMean * steps.Count):F2}; real-time factor {1000.0 / 60.0 / frameMean:F0}x");
        var ragdolls = world.FindAll<Ragdoll>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 200; i++)
            foreach (var r in ragdolls) r.TeleportToTarget(Ragdoll.TeleportType.BonesAndBoneParents);
        Console.WriteLine($"following the master (teleporting the bones and bone parents): {watch.Elapsed.TotalMilliseconds / 200 / ragdolls.Count * 1000:F1} µs per character");
        Console.WriteLine($"allocated {host.BytesAllocated / (double)steps.Count:F1} B per step, {host.SteadyBytesPerFrame:F1} B per frame in the last quarter");
    }

    /// <summary>Knocks its character over once it has stood (animated, get-up done) for <see cref="standFor"/> seconds.</summary>
    sealed class Knocker : Behaviour
    {
        public float standFor = 1f;
        float _stood;
        RagdollController _controller;

        public int Falls { get; private set; }

        protected internal override void OnStart() => _controller = GetComponentInChildren<RagdollController>();

        protected internal override void OnFrame()
        {
            bool standing = _controller.state == RagdollControllerState.Animated && !_controller.getUpPlaying;
            _stood = standing ? _stood + Time.DeltaTime : 0f;
            if (_stood < standFor) return;
            _controller.GoRagdoll("manual");
            Falls++;
            _stood = 0f;
        }
    }
}
