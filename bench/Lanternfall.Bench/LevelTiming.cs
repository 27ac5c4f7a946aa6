using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Bench;

/// <summary>
/// A shipped road level played by its winning script through the real start scene. Headless (<c>level-timing N</c>):
/// game seconds per wall second on this thread, frame p50/p95, and the bytes allocated per frame after the level's
/// first second. In the window (<c>level-window N [WIDTHxHEIGHT]</c>, needs a display): frame p50/p95 uncapped.
/// </summary>
public static class LevelTiming
{
    static string Script(int level) =>
        Path.Combine(Lanternfall.Engine.Content.ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json");

    static GameSession Boot(int level, string dataDir, bool headless) =>
        GameSession.Create(new LaunchSettings { Headless = headless, Level = level, ClearSave = true, Seed = 1 }, dataDir, new MemoryLogSink(), console: false);

    public static int Headless(int level)
    {
        var dataDir = Directory.CreateTempSubdirectory("lanternfall-bench-").FullName;
        var script = InputScript.Load(Script(level));
        int frames = (int)((script.Events.Max(e => e.Time ?? 0) + 2) * 60);
        // Warm the JIT on one run, measure the next.
        for (int run = 0; run < 2; run++)
        {
            using var session = Boot(level, dataDir, true);
            session.World.MakeCurrent();
            var host = new HeadlessHost(session.World);
            var loaded = new HeadlessOptions { Frames = 60, Script = script };
            host.Run(loaded);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var rest = new InputScript(script.Events.Select(e => e with { Time = e.Time - 1.0 }).Where(e => e.Time >= 0));
            var after = new HeadlessHost(session.World);
            after.Run(new HeadlessOptions { Frames = frames - 60, Script = rest });
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (run == 0) continue;
            double game = (frames - 60) / 60.0;
            Console.WriteLine($"level {level}: {game:F1} s of play in {clock.Elapsed.TotalSeconds:F3} s = {game / clock.Elapsed.TotalSeconds:F0}x real time; " +
                $"frame p50 {HeadlessHost.Percentile(after.FrameMilliseconds, 50):F3} ms p95 {HeadlessHost.Percentile(after.FrameMilliseconds, 95):F3} ms; " +
                $"{bytes / (double)(frames - 60):F1} B per frame after the first second");
        }
        return 0;
    }

    public static int Window(int level, int width, int height)
    {
        var dataDir = Directory.CreateTempSubdirectory("lanternfall-bench-").FullName;
        var script = InputScript.Load(Script(level));
        int frames = (int)((script.Events.Max(e => e.Time ?? 0) + 2) * 60);
        var window = new WindowHost();
        if (!window.Open(new WindowOptions { Width = width, Height = height, Frames = frames, Script = script, Title = "Lanternfall level benchmark" })) return 1;
        using var session = Boot(level, dataDir, false);
        session.World.MakeCurrent();
        session.World.Application.TargetFrameRate = 0;
        window.World = session.World;
        window.AddLayer(new UiRenderLayer());
        var samples = new List<double>(frames);
        var recorder = new SceneObject("Recorder").AddComponent<FrameSampler>();
        recorder.Samples = samples;
        window.Run();
        var measured = samples.Skip(120).OrderBy(v => v).ToArray();
        double P(double p) => measured[Math.Clamp((int)Math.Ceiling(p / 100 * measured.Length) - 1, 0, measured.Length - 1)];
        Console.WriteLine($"level {level} at {width}x{height}: frames {measured.Length}  p50 {P(50):F2} ms  p95 {P(95):F2} ms  max {measured[^1]:F2} ms");
        return 0;
    }

    sealed class FrameSampler : Behaviour
    {
        public List<double> Samples;
        protected internal override void OnFrame()
        {
            // The game asks for 60 frames a second on its first frame; the benchmark wants the frames uncapped.
            World.Current.Application.TargetFrameRate = 0;
            Samples.Add(Time.UnscaledDeltaTime * 1000.0);
        }
    }
}
