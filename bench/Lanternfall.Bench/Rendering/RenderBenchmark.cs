using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Bench.Rendering;

/// <summary>
/// Frame times of the real window at 540 × 960 with 300 lit primitives, a road-like strip and a character-like
/// group, uncapped. Run under a display: <c>xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run -c Release
/// --project bench/Lanternfall.Bench -- render [FRAMES] [WIDTHxHEIGHT]</c>. Prints p50/p95/max of whole frames (world, drawing
/// and buffer swap) after a warm-up of 900 frames (WARMUP=N),
/// and where they go: the world's frame, the physics steps in it, our drawing and the present. SCENE=name plays a content scene instead (its UI drawn too), PRESIM=S after S
/// seconds of game time.
/// </summary>
public static class RenderBenchmark
{
    // Frames left out before measuring: at a few hundred frames a second the first 90 were still tier-0 JIT code
    // (the physics step's median halved after them). WARMUP=N sets another count.
    static readonly int WarmUp = Environment.GetEnvironmentVariable("WARMUP") is { Length: > 0 } w ? int.Parse(w) : 900;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        var window = new WindowHost();
        int width = 540, height = 960;
        if (args.Length > 1 && args[1].Split('x') is [var w, var h]) { width = int.Parse(w); height = int.Parse(h); }
        // SHOT=path.png saves the last frame, to compare the picture before and after a change.
        window.Open(new WindowOptions { Width = width, Height = height, Frames = WarmUp + frames, Title = "Lanternfall render benchmark",
            ScreenshotPath = Environment.GetEnvironmentVariable("SHOT") is { Length: > 0 } shot ? shot : null });
        var world = new World();
        world.Application.TargetFrameRate = 0;
        window.World = world;
        if (Environment.GetEnvironmentVariable("NOSCENE") == "1") { new SceneObject("Camera").AddComponent<Camera>(); }
        // SCENE=Demo/RagdollFalls plays a content scene (with physics) instead of the built one.
        else if (Environment.GetEnvironmentVariable("SCENE") is { Length: > 0 } scene)
        {
            LoadScene(world, scene);
            window.AddLayer(new UiRenderLayer());
            // PRESIM=S plays S seconds of game time first (headless, 1/60 s frames), so a scene that fills up over
            // time is measured full.
            if (Environment.GetEnvironmentVariable("PRESIM") is { Length: > 0 } presim)
                for (int i = 0, n = (int)(double.Parse(presim, System.Globalization.CultureInfo.InvariantCulture) * 60); i < n; i++)
                    world.RunFrame(1.0 / 60.0);
        }
        else BuildScene(world);
        var recorder = new SceneObject("Recorder").AddComponent<FrameRecorder>();
        recorder.Samples = new double[WarmUp + frames];
        var phases = FramePhases.Attach(window, world, WarmUp + frames, WarmUp);
        window.Run();

        var measured = recorder.Samples.Skip(WarmUp + 1).Take(recorder.Count - WarmUp - 1).OrderBy(v => v).ToArray();
        double P(double p) => measured[Math.Clamp((int)Math.Ceiling(p / 100 * measured.Length) - 1, 0, measured.Length - 1)];
        var layer = window.SceneLayer;
        Console.WriteLine($"frames {measured.Length}  p50 {P(50):F2} ms  p95 {P(95):F2} ms  max {measured[^1]:F2} ms");
        Console.WriteLine($"renderers drawn {layer.DrawnRenderers}  draw calls {layer.DrawCalls}  vertices {layer.Vertices}  triangles {layer.Triangles}  particles {world.FindAll<ParticleEffect>().Sum(e => e.AliveCount)}");
        int cpuFrames = recorder.Count - WarmUp;
        Console.WriteLine($"cpu per frame: main thread {(recorder.MainCpuAtEnd - recorder.MainCpuAtWarmUp) / cpuFrames:F2} ms, whole process {(recorder.ProcessCpuAtEnd - recorder.ProcessCpuAtWarmUp) / cpuFrames:F2} ms");
        phases.Print(WarmUp + 1);
        Console.WriteLine($"allocated {(recorder.AllocatedAtEnd - recorder.AllocatedAtWarmUp) / (double)(recorder.Count - WarmUp):F0} B per frame (main thread, after warm-up)");
        return 0;
    }

    sealed class FrameRecorder : Behaviour
    {
        public double[] Samples;
        public int Count;
        public long AllocatedAtWarmUp, AllocatedAtEnd;
        // CPU time is steadier than wall time on a shared machine: it counts the work, not the waiting.
        public double MainCpuAtWarmUp, MainCpuAtEnd, ProcessCpuAtWarmUp, ProcessCpuAtEnd;

        protected internal override void OnFrame()
        {
            if (Count == WarmUp)
            {
                MainCpuAtWarmUp = ThreadCpuMs();
                ProcessCpuAtWarmUp = Environment.CpuUsage.TotalTime.TotalMilliseconds;
                AllocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            if (Count < Samples.Length) Samples[Count++] = Time.UnscaledDeltaTime * 1000.0;
            AllocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            if (Count == Samples.Length)
            {
                MainCpuAtEnd = ThreadCpuMs();
                ProcessCpuAtEnd = Environment.CpuUsage.TotalTime.TotalMilliseconds;
            }
        }

        // utime + stime of the calling thread, in clock ticks of 10 ms (Linux); 0 elsewhere.
        static double ThreadCpuMs()
        {
            const string Path = "/proc/thread-self/stat";
            if (!File.Exists(Path)) return 0;
            var stat = File.ReadAllText(Path);
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) * 10.0;
        }
    }

    sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond = 90;
        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    sealed class Runner : Behaviour
    {
        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            p.Z = (p.Z + 4f * Time.DeltaTime) % 40f;
            p.Y = 0.1f * MathF.Abs(MathF.Sin(Time.Now * 8f));
            Transform.Position = p;
        }
    }

    static void LoadScene(World world, string name)
    {
        world.MakeCurrent();
        Lanternfall.Engine.Content.TypeRegistry.Register(typeof(World).Assembly);
        Lanternfall.Engine.Content.TypeRegistry.Register(typeof(Kettlebay.Ragdoll).Assembly);
        var content = world.AddModule(new Lanternfall.Engine.Content.ContentLibrary(Lanternfall.Engine.Content.ContentLibrary.FindRoot()));
        world.AddModule(new PhysicsWorld());
        world.ActiveScene = content.LoadScene(name);
    }

    static void BuildScene(World world)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        cameraObject.Transform.Position = new Vector3(0, 7, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 10));
        new SceneObject("Light").AddComponent<Light>().Transform.Forward = Light.DefaultDirection;

        Shape(null, Primitive.Plane, "#7ED957", new Vector3(0, -0.01f, 50), new Vector3(20, 1, 20));
        var road = new SceneObject("Road").AddComponent<MeshRenderer>();
        road.Mesh = RoadStrip(200, 4f);
        road.Color = Color.FromHex("#3D4250");

        // 300 lit primitives along both sides of the road, a sixth of them spinning.
        var kinds = new[] { Primitive.Box, Primitive.Sphere, Primitive.Capsule, Primitive.Cylinder, Primitive.Cone };
        var colors = new[] { "#C9D1D9", "#FF4D4D", "#FFB020", "#FFC93C", "#3A7BD5", "#2ECC71" };
        var random = new System.Random(4);
        for (int i = 0; i < 300; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var pos = new Vector3(side * (2.8f + (float)random.NextDouble() * 6f), 0.6f, (i / 2) * 0.5f);
            var r = Shape(null, kinds[i % kinds.Length], colors[i % colors.Length], pos, new Vector3(0.8f));
            r.CastShadow = i % 10 == 0;
            if (i % 6 == 0) r.SceneObject.AddComponent<Spinner>();
        }

        // A character-like group: eleven parts under one moving root, with a blob shadow.
        var character = new SceneObject("Character");
        character.AddComponent<Runner>();
        character.AddComponent<BlobShadow>();
        Shape(character, Primitive.Capsule, "#8E5CF7", new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.35f, 0.35f));
        Shape(character, Primitive.Sphere, "#8E5CF7", new Vector3(0, 1.75f, 0), new Vector3(0.4f));
        Shape(character, Primitive.Box, "#FFFFFF", new Vector3(0, 1.78f, -0.17f), new Vector3(0.3f, 0.1f, 0.1f));
        for (int s = -1; s <= 1; s += 2)
        {
            Shape(character, Primitive.Capsule, "#8E5CF7", new Vector3(0.35f * s, 1.2f, 0), new Vector3(0.16f, 0.2f, 0.16f));
            Shape(character, Primitive.Capsule, "#8E5CF7", new Vector3(0.38f * s, 0.8f, 0), new Vector3(0.14f, 0.2f, 0.14f));
            Shape(character, Primitive.Capsule, "#8E5CF7", new Vector3(0.14f * s, 0.6f, 0), new Vector3(0.2f, 0.22f, 0.2f));
            Shape(character, Primitive.Capsule, "#8E5CF7", new Vector3(0.14f * s, 0.2f, 0), new Vector3(0.17f, 0.2f, 0.17f));
        }
        // Switched on once it has its rate: it starts playing when it goes live.
        var confetti = new SceneObject("Confetti");
        confetti.SetActive(false);
        confetti.Transform.Position = new Vector3(0, 2, 12);
        confetti.AddComponent<ParticleEffect>().Rate = 40;
        confetti.SetActive(true);
    }

    static MeshRenderer Shape(SceneObject parent, Primitive primitive, string color, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(primitive.ToString());
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.Color = Color.FromHex(color);
        r.Size = size;
        return r;
    }

    // A flat strip with a quad every metre and white edge lines, like the road builder's output.
    static MeshData RoadStrip(int length, float width)
    {
        int rows = length + 1;
        var positions = new Vector3[rows * 6];
        var colors = new Color[positions.Length];
        var indices = new List<int>();
        float[] xs = { -width / 2, -width / 2 + 0.15f, -width / 2 + 0.15f, width / 2 - 0.15f, width / 2 - 0.15f, width / 2 };
        for (int z = 0; z < rows; z++)
            for (int k = 0; k < 6; k++)
            {
                positions[z * 6 + k] = new Vector3(xs[k], 0.01f, z);
                colors[z * 6 + k] = k == 2 || k == 3 ? Color.White : new Color(4, 4, 4); // edges: tinted up to white
            }
        for (int z = 0; z < length; z++)
            for (int k = 0; k < 5; k++)
            {
                if (k == 1 || k == 3) continue;
                int a = z * 6 + k, b = a + 1, c = a + 7, d = a + 6;
                indices.AddRange(new[] { a, d, c, a, c, b });
            }
        var mesh = new MeshData { Positions = positions, Colors = colors, Indices = indices.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
