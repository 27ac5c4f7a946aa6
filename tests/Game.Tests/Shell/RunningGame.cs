using System.Diagnostics;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>A long headless run of the game in a child process, waited for until it has written its first save.</summary>
sealed class RunningGame : IDisposable
{
    readonly Process _process;

    RunningGame(Process process) => _process = process;

    public static RunningGame StartAndWaitForFirstSave(string dataDir, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (InheritsIgnoredQuitSignals())
        {
            // A test run started in the background of a script ignores Ctrl+C, and the child would inherit that:
            // the runtime leaves an ignored SIGINT ignored, as a shell does for background jobs.
            start.FileName = "env";
            start.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var arg in new[] { typeof(GameLauncher).Assembly.Location, "--headless", "--seconds", "80000", "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        foreach (var arg in more) start.ArgumentList.Add(arg);
        var game = new RunningGame(Process.Start(start)!);
        game._process.ErrorDataReceived += (_, _) => { };
        game._process.BeginErrorReadLine();
        try
        {
            // The notification manager logs this line right after it writes the save record at start-up.
            string line;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while ((line = game._process.StandardOutput.ReadLine()) != null && !line.Contains("Sessions count: 1"))
                Assert.True(DateTime.UtcNow < deadline, "the game did not reach its first save");
            Assert.NotNull(line);
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    // SIGHUP, SIGINT and SIGTERM (signals 1, 2 and 15: bits 0, 1 and 14) in the ignored-signal mask of /proc/self/status.
    static bool InheritsIgnoredQuitSignals()
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:"))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & ((1UL << 0) | (1UL << 1) | (1UL << 14))) != 0;
        return false;
    }

    /// <summary>Sends a signal ("TERM", "INT", "HUP") and waits for the run to end; its exit status.</summary>
    public int EndWith(string signal)
    {
        using (var kill = Process.Start("kill", ["-s", signal, _process.Id.ToString()])) kill.WaitForExit();
        // The output is drained so that a chatty last frame cannot block on a full pipe.
        _process.StandardOutput.ReadToEndAsync();
        Assert.True(_process.WaitForExit(Bounded.ChildLimit), $"SIG{signal} did not end the run");
        return _process.ExitCode;
    }

    /// <summary>Ends the run as kill -9 would: no shutdown, no save, no lock let go by the game itself.</summary>
    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}
