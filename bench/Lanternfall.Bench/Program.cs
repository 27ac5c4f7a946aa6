using BenchmarkDotNet.Running;

namespace Lanternfall.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Lanternfall.Bench -- --filter '*Frame*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
