/*
 * Starts the game's DLL with "dotnet exec", waits up to 90 s for it to end, and returns its exit
 * code with standard output followed by standard error.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Lanternfall.Window.Tests;

/// <summary>Runs the game executable (copied next to this assembly) in its own process, as a player would.</summary>
public static class GameProcess
{
    public static (int ExitCode, string Output) Run(ITestOutputHelper log, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Lanternfall.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both reads start before the wait, because a game blocked on a full pipe would never
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish in 90 s");
        }
        var output = stdout.Result + stderr.Result;
        // Sound library noise is left out of the log only; the returned output still has it.
        foreach (var line in output.Split('\n')) if (!line.StartsWith("ALSA lib")) log.WriteLine(line);
        return (process.ExitCode, output);
    }
}
