using System.Diagnostics;

namespace Lanternfall.Window.Tests;

/// <summary>
/// Runs this test assembly's own entry point in a child process, since raylib keeps one window per process
/// and cannot open a second one after closing the first.
/// </summary>
public static class WindowProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(params string[] args)
    {
        var dll = typeof(WindowProcess).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window process did not finish in 60 s");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }
}
