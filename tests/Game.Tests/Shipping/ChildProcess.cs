using System.Diagnostics;

namespace Lanternfall.Game.Tests.Shipping;

/// <summary>Runs a program to its end with its output captured, killing it (and its children) past a time limit.</summary>
static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <param name="adjust">Changes to the start, such as its environment.</param>
    public static Result Run(string program, IEnumerable<string> args, string workingDirectory, TimeSpan limit, Action<ProcessStartInfo> adjust = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        adjust?.Invoke(info);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish in {limit.TotalSeconds:F0} s");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }
}
