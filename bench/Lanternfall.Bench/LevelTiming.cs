using System.Diagnostics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;
using Zelkova;
using Math = System.Math;

namespace Lanternfall.Bench;

/// <summary>
/// Shipped road levels played by their winning scripts through the real start scene.
/// Headless (<c>level-timing N|all [--warmup W] [--runs R]</c>): each level is played 1 + W + R times in one process.
/// The first play is cold: the JIT meets every method at its first tier, as a player's first level does. The W
/// warm-up plays, each followed by a pause, give tiered compilation the quiet spells it waits for (a second when the
/// process is pinned to one core) and the time to compile the hot methods in the background; the R measured plays
/// after them are warm, as a steady benchmark measures. A play reports game seconds per wall second over the run (from
/// the level's first second to two seconds after the script's last event), frame p50/p95, and the bytes allocated per
/// frame from the first second on through the finish, the debriefing, its "no thanks" and the flying coins, up to the
/// frame that saves the advanced level and starts the next one's load.
/// In the window (<c>level-window N [WIDTHxHEIGHT]</c>, needs a display): frame p50/p95 uncapped.
/// </summary>
public static class LevelTiming
{
    const double FrameTime = 1.0 / 60.0;

    static string Script(int level) =>
        Path.Combine(Lanternfall.Engine.Content.ContentLibrary.FindRoot(), "scenes", "Levels", $"Level{level}.win.json");

    static GameSession Boot(int level, string dataDir, bool headless) =>
        GameSession.Create(new LaunchSettings { Headless = headless, Level = level, ClearSave = true, Seed = 1 }, dataDir, new MemoryLogSink(), console: false);

    public static int Headless(string[] args)
    {
        int warmups = 6, runs = 3;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--warmup") warmups = Math.Max(0, int.Parse(args[++i]));
            else if (args[i] == "--runs") runs = Math.Max(0, int.Parse(args[++i]));
            else if (args[i] == "all") levels.AddRange(Enumerable.Range(1, 10));
            else levels.Add(int.Parse(args[i]));
        }
        if (levels.Count == 0) levels.Add(10);
        var warmest = new List<Play>();
        foreach (int level in levels)
        {
            var warm = new List<Play>();
            for (int play = 0; play <= warmups + runs; play++)
            {
                var result = PlayHeadless(level);
                string kind = play == 0 ? "cold" : play <= warmups ? "warm-up" : "warm";
                Console.WriteLine($"level {level} play {play + 1} ({kind}): {result}");
                if (play > warmups) warm.Add(result);
                if (play < warmups + runs) Thread.Sleep(1500);
            }
            if (warm.Count == 0) continue;
            var bySpeed = warm.OrderBy(p => p.Speed).ToList();
            var median = bySpeed[bySpeed.Count / 2];
            Console.WriteLine($"level {level} warm, median of {warm.Count}: {median.Speed:F0}x real time ({bySpeed[0].Speed:F0}-{bySpeed[^1].Speed:F0}x), " +
                $"frame p50 {median.P50:F3} ms p95 {median.P95:F3} ms, {warm.Max(p => p.BytesPerFrame):F1} B per frame");
            warmest.Add(median);
        }
        if (warmest.Count > 1)
            Console.WriteLine($"warm, all levels: slowest {warmest.Min(p => p.Speed):F0}x real time, most {warmest.Max(p => p.BytesPerFrame):F1} B per frame");
        return 0;
    }

    public sealed record Play(double GameSeconds, double WallSeconds, double CpuSeconds, double P50, double P95, long Bytes, int Frames,
        long PlayBytes, int PlayFrames, bool Finished, string AllocatingFrames)
    {
        public double Speed => GameSeconds / WallSeconds;
        public double BytesPerFrame => Bytes / (double)Frames;
        public override string ToString() =>
            $"{GameSeconds:F1} s of play in {WallSeconds:F3} s (process CPU {CpuSeconds:F3} s) = {Speed:F0}x real time; frame p50 {P50:F3} ms p95 {P95:F3} ms; " +
            $"{BytesPerFrame:F1} B per frame over {Frames} frames ({PlayBytes / (double)PlayFrames:F1} over the {PlayFrames} of the run, " +
            $"{(Bytes - PlayBytes) / (double)Math.Max(1, Frames - PlayFrames):F1} over the {Frames - PlayFrames} to the debriefing's end{(Finished ? "" : ", which did not come")})" +
            (AllocatingFrames.Length > 0 ? $"; allocating frames (game s: bytes) {AllocatingFrames}" : "");
    }

    /// <summary>One level's world driven frame by frame, with its script's input, the time and the bytes of every frame.</summary>
    sealed class Player(World world)
    {
        public readonly List<double> FrameMs = new(4096);
        public readonly List<(double Time, long Bytes)> Allocations = new(4096);
        public long Bytes;
        public int Frames;
        public bool Counting;
        int _frame;

        public void Run(int count, InputScript script, Func<bool> until = null)
        {
            double scriptTime = 0;
            for (int i = 0; i < count && (until == null || !until()); i++)
            {
                script?.Apply(world, i, scriptTime);
                scriptTime += FrameTime;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                world.RunFrame(FrameTime);
                long ticks = Stopwatch.GetTimestamp() - start;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                _frame++;
                if (!Counting) continue;
                FrameMs.Add(ticks * 1000.0 / Stopwatch.Frequency);
                Frames++;
                Bytes += bytes;
                if (bytes != 0) Allocations.Add((_frame * FrameTime, bytes));
            }
        }
    }

    static Play PlayHeadless(int level)
    {
        var dataDir = Directory.CreateTempSubdirectory("lanternfall-bench-").FullName;
        try
        {
            var script = InputScript.Load(Script(level));
            double end = script.Events.Max(e => e.Time ?? 0) + 2;
            int playFrames = (int)(end * 60) - 60;
            using var session = Boot(level, dataDir, true);
            var world = session.World;
            world.MakeCurrent();
            world.Application.IsHeadless = true;
            world.Screen.SetSize(828, 1792);
            var player = new Player(world);
            player.Run(60, script);
            var rest = new InputScript(script.Events.Select(e => e with { Time = e.Time - 1.0 }).Where(e => e.Time >= 0));

            player.Counting = true;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            player.Run(playFrames, rest);
            clock.Stop();
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            var p50 = Percentile(player.FrameMs, 50);
            var p95 = Percentile(player.FrameMs, 95);
            long playBytes = player.Bytes;
            bool finished = PlayDebriefing(world, player);
            var allocating = string.Join(", ", player.Allocations.Take(40).Select(a => $"{a.Time:F2}: {a.Bytes}"));
            return new Play(playFrames / 60.0, clock.Elapsed.TotalSeconds, cpu.TotalSeconds, p50, p95, player.Bytes, player.Frames,
                playBytes, playFrames, finished, allocating);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs on to the debriefing, taps "no thanks" once it offers it, and stops when the screen hides for the next level.</summary>
    static bool PlayDebriefing(World world, Player player)
    {
        var debriefing = ZelEngine.Get<Menu>().GetController<DebriefingController>();
        player.Run(60 * 20, null, () => debriefing.IsShowing);
        player.Run(60 * 10, null, () => debriefing.View.btnNoThanks.SceneObject.ActiveSelf);
        if (!debriefing.View.btnNoThanks.SceneObject.ActiveSelf) return false;
        var rect = debriefing.View.btnNoThanks.Widget.RectInRoot();
        var root = world.FindFirst<Kettlebay.Game>(includeInactive: true).UiRoot;
        var px = root.UiToScreen(new System.Numerics.Vector2((rect.X + rect.Z) / 2f, (rect.Y + rect.W) / 2f));
        float x = px.X / world.Screen.Width, y = px.Y / world.Screen.Height;
        player.Run(4, new InputScript(new[]
        {
            new InputScript.Event(null, 0, "down", x, y, Key.None, null, null),
            new InputScript.Event(null, 2, "up", x, y, Key.None, null, null),
        }));
        // The level ends where the next one begins: the frame that saves the advanced level (and starts the transition
        // and the load) is loading, not the level, and is left out.
        int levelIndex = world.Preferences.GetInt("levelIndex");
        for (int i = 0; i < 60 * 15; i++)
        {
            var (bytes, frames, allocations) = (player.Bytes, player.Frames, player.Allocations.Count);
            player.Run(1, null);
            if (world.Preferences.GetInt("levelIndex") == levelIndex) continue;
            (player.Bytes, player.Frames) = (bytes, frames);
            player.Allocations.RemoveRange(allocations, player.Allocations.Count - allocations);
            return true;
        }
        return false;
    }

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static int Window(int level, int width, int height)
    {
        var dataDir = Directory.CreateTempSubdirectory("lanternfall-bench-").FullName;
        var script = InputScript.Load(Script(level));
        double end = script.Events.Max(e => e.Time ?? 0) + 2;
        int frames = (int)(end * 60);
        var window = new WindowHost();
        // Uncapped, a frame is shorter than 1/60 s: the run ends by game time, two seconds after the script's last event.
        if (!window.Open(new WindowOptions { Width = width, Height = height, Script = script, Title = "Lanternfall level benchmark" })) return 1;
        using var session = Boot(level, dataDir, false);
        session.World.MakeCurrent();
        session.World.Application.TargetFrameRate = 0;
        window.World = session.World;
        // NOUI=1 leaves the screens undrawn, to tell their share of the rasteriser's time from the 3D view's.
        if (Environment.GetEnvironmentVariable("NOUI") != "1") window.AddLayer(new UiRenderLayer());
        var samples = new List<double>(frames);
        var recorder = new SceneObject("Recorder").AddComponent<FrameSampler>();
        recorder.Samples = samples;
        recorder.EndTime = end;
        // Sized generously: uncapped frames run several times faster than 60 a second.
        var phases = Rendering.FramePhases.Attach(window, session.World, frames * 10, 120);
        window.Run();
        // The run's first seconds after the first tap meet most methods for the first time: shown apart.
        double firstTap = script.Events.Where(e => e.Pointer == "down").Min(e => e.Time ?? 0);
        int tapFrame = 0;
        for (double t = 0; tapFrame < samples.Count && t < firstTap; tapFrame++) t += samples[tapFrame] / 1000.0;
        int earlyEnd = tapFrame;
        for (double t = 0; earlyEnd < samples.Count && t < 3.0; earlyEnd++) t += samples[earlyEnd] / 1000.0;
        static string Stats(IEnumerable<double> values)
        {
            var sorted = values.OrderBy(v => v).ToArray();
            if (sorted.Length == 0) return "no frames";
            double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
            return $"frames {sorted.Length}  p50 {P(50):F2} ms  p95 {P(95):F2} ms  max {sorted[^1]:F2} ms";
        }
        Console.WriteLine($"level {level} at {width}x{height}: {Stats(samples.Skip(120))}");
        Console.WriteLine($"  first 3 s after the first tap: {Stats(samples.Skip(tapFrame).Take(earlyEnd - tapFrame))}; after them: {Stats(samples.Skip(earlyEnd))}");
        // Where in the level the slow frames are: p95 of each five seconds of game time.
        var spans = new List<string>();
        for (int from = 0; from < samples.Count;)
        {
            int to = from;
            double t = 0;
            while (to < samples.Count && t < 5.0) t += samples[to++] / 1000.0;
            var sorted = samples.Skip(from).Take(to - from).OrderBy(v => v).ToArray();
            spans.Add($"{spans.Count * 5}-{spans.Count * 5 + 5} s {sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)]:F1}");
            from = to;
        }
        Console.WriteLine($"  p95 by five seconds (ms): {string.Join(", ", spans)}");
        phases.Print(120);
        var layer = window.SceneLayer;
        Console.WriteLine($"  last frame: renderers drawn {layer.DrawnRenderers}  draw calls {layer.DrawCalls}  vertices {layer.Vertices}  triangles {layer.Triangles}");
        return 0;
    }

    sealed class FrameSampler : Behaviour
    {
        public List<double> Samples;
        public double EndTime;
        protected internal override void OnFrame()
        {
            // The game asks for 60 frames a second on its first frame; the benchmark wants the frames uncapped.
            World.Current.Application.TargetFrameRate = 0;
            Samples.Add(Time.UnscaledDeltaTime * 1000.0);
            if (Time.RealTime >= EndTime) World.Current.Application.Quit();
        }
    }
}
