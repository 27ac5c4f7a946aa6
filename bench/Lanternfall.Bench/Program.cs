using BenchmarkDotNet.Running;

namespace Lanternfall.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lanternfall.Bench -- --filter '*Frame*'
    // dotnet run -c Release --project bench/Lanternfall.Bench -- physics-timing
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics-timing")
        {
            PhysicsStepTiming.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
