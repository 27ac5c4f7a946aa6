using System.Diagnostics;
using System.Text;
using Xunit.Sdk;

namespace Lanternfall.Window.Tests;

/// <summary>
/// Runs this test assembly's own entry point (or the game) in a child process, since raylib keeps one window per
/// process and cannot open a second one after closing the first. A child that does not finish in time is killed
/// and the test fails with what it printed.
/// </summary>
public static class WindowProcess
{
    public sealed record Result(int ExitCode, string Output);

    static readonly TimeSpan Timeout = Bounded.ChildLimit;

    /// <summary>Runs this assembly with <paramref name="args"/> (see <see cref="Rendering.DemoProgram"/>).</summary>
    public static Result Run(params string[] args) => Run(Timeout, args);

    public static Result Run(TimeSpan aTimeout, params string[] args) => Start(typeof(WindowProcess).Assembly.Location, args, aTimeout);

    /// <summary>Runs the game executable copied next to this assembly, as a player would.</summary>
    public static Result RunGame(params string[] args) => Start(Path.Combine(AppContext.BaseDirectory, "Lanternfall.dll"), args, Timeout);

    /// <summary>Runs one window case (<see cref="WindowCases"/>) in a child; fails the test with its output unless it passed.</summary>
    public static Result RunCase(string aCase, params string[] args)
    {
        var result = Run(new[] { "case", aCase }.Concat(args).ToArray());
        if (result.ExitCode != 0)
            throw new XunitException($"window case \"{aCase}\" failed (exit code {result.ExitCode}):\n{result.Output}");
        return result;
    }

    static Result Start(string dll, string[] args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new XunitException($"the window process ({string.Join(' ', args)}) did not finish in {timeout.TotalSeconds:0} s and was killed; its output:\n"
                + Readable(stdout.Result + stderr.Result));
        }
        return new Result(process.ExitCode, Readable(stdout.Result + stderr.Result));
    }

    /// <summary>The output without the screenful the sound library prints when there is no sound card.</summary>
    static string Readable(string output)
    {
        var kept = new StringBuilder();
        foreach (var line in output.Split('\n'))
            if (!line.StartsWith("ALSA lib")) kept.Append(line).Append('\n');
        return kept.ToString();
    }
}
