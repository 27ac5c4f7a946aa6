using BenchmarkDotNet.Running;

namespace Lanternfall.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lanternfall.Bench -- --filter '*Frame*'
    // dotnet run -c Release --project bench/Lanternfall.Bench -- physics-timing
    // dotnet run -c Release --project bench/Lanternfall.Bench -- handover-timing
    // dotnet run -c Release --project bench/Lanternfall.Bench -- physics-profile [capsules]
    // dotnet run -c Release --project bench/Lanternfall.Bench -- ragdoll-timing [SECONDS]
    // dotnet run -c Release --project bench/Lanternfall.Bench -- ragdoll-rest [SECONDS] [bystanders]
    // dotnet run -c Release --project bench/Lanternfall.Bench -- render [FRAMES] [WIDTHxHEIGHT]   (window; needs a display)
    // dotnet run -c Release --project bench/Lanternfall.Bench -- level-timing N|all [--warmup W] [--runs R]   (road levels headless by their scripts: cold, then warm)
    // dotnet run -c Release --project bench/Lanternfall.Bench -- level-window N [WIDTHxHEIGHT]    (the same in the window)
    // dotnet run -c Release --project bench/Lanternfall.Bench -- physics-growth N|ragdolls [SECONDS]   (which physics library collections grow in frames that allocate)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics-timing")
        {
            PhysicsStepTiming.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "physics-profile")
        {
            PhysicsProfile.Run(capsules: args.Length > 1 && args[1] == "capsules");
            return 0;
        }
        if (args.Length > 0 && args[0] == "handover-timing")
        {
            HandOverTiming.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "ragdoll-timing")
        {
            RagdollCycleTiming.Run(args.Length > 1 ? float.Parse(args[1]) : 60f);
            return 0;
        }
        if (args.Length > 0 && args[0] == "ragdoll-rest")
        {
            RagdollRest.Run(args.Length > 1 ? float.Parse(args[1]) : 10f, args.Length > 2 && args[2] == "bystanders");
            return 0;
        }
        if (args.Length > 1 && args[0] == "physics-growth") return GrowthProbe.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "level-timing") return LevelTiming.Headless(args.Skip(1).ToArray());
        if (args.Length > 1 && args[0] == "level-window")
        {
            var size = args.Length > 2 ? args[2].Split('x') : new[] { "540", "960" };
            return LevelTiming.Window(int.Parse(args[1]), int.Parse(size[0]), int.Parse(size[1]));
        }
        if (args.Length > 0 && args[0] == "render") return Rendering.RenderBenchmark.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
