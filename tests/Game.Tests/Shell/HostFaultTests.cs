/*
 * Checks the exit status, the output and the files left behind when a run is refused, fails or is
 * ended by a signal. Two tests call UnhandledFault and QuitSignal directly in this process; the
 * others start the game as a child, through Exe or RunningGame, because exit codes, environment
 * variables and signals belong to a process. Status 0 stands for a proper end, 1 for a failure and
 * 2 for a run that could not begin for lack of a display.
 */
using System.Diagnostics;

namespace Lanternfall.Game.Tests.Shell;

/// <summary>How the executable ends when it cannot run: one line that says why, and a status that tells.</summary>
public class HostFaultTests
{
    [Fact]
    public void AnUnhandledExceptionIsOneLineNamingTheLogWithTheTraceInTheLog()
    {
        var dir = GameRun.NewDataDir();
        // LogPath is static, so the value found here is restored at the end for the tests that
        // follow.
        var keep = UnhandledFault.LogPath;
        try
        {
            string log = Path.Combine(dir, "lanternfall.log");
            File.WriteAllText(log, "earlier lines\n");
            // The first pass has a log to take the trace, and the error stream gets one line. The
            // second has none, so the trace must appear on the error stream instead.
            foreach (var logPath in new[] { log, null })
            {
                UnhandledFault.LogPath = logPath;
                var error = new StringWriter();
                int status = UnhandledFault.Guard(() => Explode(), error);
                Assert.Equal(1, status);
                var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.StartsWith("Lanternfall stopped on an unexpected error (InvalidOperationException: the frame broke)", lines[0]);
                if (logPath != null)
                {
                    Assert.Single(lines);
                    Assert.EndsWith(log, lines[0].Trim());
                    string written = File.ReadAllText(log);
                    // The earlier text must survive, so the trace is appended and does not replace
                    // the log.
                    Assert.StartsWith("earlier lines\n", written);
                    Assert.Contains(nameof(Explode), written);
                }
                else Assert.Contains(lines, l => l.Contains(nameof(Explode)));
            }
        }
        finally
        {
            UnhandledFault.LogPath = keep;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A named method that throws puts its own name in the stack trace, which is how the test finds
    /// where the trace was written.
    /// </summary>
    static int Explode() => throw new InvalidOperationException("the frame broke");

    /// <summary>The executable itself, with its environment adjusted; its output is stdout and stderr together.</summary>
    static (int Status, string Output) Exe(Action<ProcessStartInfo> environment, params string[] args)
    {
        // The game's assembly is run through dotnet with the temp folder as working directory, and
        // under a time limit so that a hanging child cannot block the tests.
        var run = Shipping.ChildProcess.Run("dotnet", [typeof(GameLauncher).Assembly.Location, .. args], Path.GetTempPath(), Bounded.ChildLimit, environment);
        return (run.ExitCode, run.Output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void WithoutADisplayTheWindowRunSaysSoAndExitsWithTwo(string display)
    {
        var dataDir = GameRun.NewDataDir();
        try
        {
            var (status, output) = Exe(info =>
            {
                // Wayland is removed in both rows, since a window could otherwise open there
                // whatever DISPLAY says.
                info.Environment.Remove("WAYLAND_DISPLAY");
                if (display == null) info.Environment.Remove("DISPLAY");
                else info.Environment["DISPLAY"] = display;
            }, "--frames", "5", "--data-dir", dataDir);
            Assert.Equal(2, status);
            Assert.Equal(GameLauncher.NoDisplay, output.Trim());
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Theory]
    [InlineData("None")]
    [InlineData("Errors")]
    public void QuietVerbositiesSilenceEveryLineBelowThem(string verbosity)
    {
        var dataDir = GameRun.NewDataDir();
        try
        {
            var (status, output) = Exe(_ => { }, "--headless", "--frames", "120", "--data-dir", dataDir, "--verbosity", verbosity);
            Assert.Equal(0, status);
            // Both streams are in this output, so neither errors nor plain lines may appear.
            Assert.Equal("", output);
            // The log file keeps the engine's own lines; the game's logger follows the verbosity there too.
            string log = File.ReadAllText(Path.Combine(dataDir, "lanternfall.log"));
            Assert.DoesNotContain("[NotifyManager]", log);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalEndsAHeadlessRunWithItsSaveAndItsReport(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        var dataDir = GameRun.NewDataDir();
        string report = Path.Combine(dataDir, "report.json");
        // Waiting for the first save makes sure the game is in its loop when the signal arrives,
        // with progress worth keeping.
        using var game = RunningGame.StartAndWaitForFirstSave(Path.Combine(dataDir, "data"), "--report", report);
        Assert.Equal(0, game.EndWith(signal));
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Contains(written["log"]!.AsArray(), l => ((string)l!).Contains($"ended by SIG{signal} after"));
        Assert.True((int)written["frames"]! > 0);
        Assert.NotEmpty(written["scenes"]!.AsArray());
    }

    [Fact]
    public void ASignalDuringTheStartQuitsTheWorldOnceThereAndASecondIsNotHeldBack()
    {
        using var quit = new QuitSignal();
        // True means the request was taken over, although no world exists yet; it is remembered
        // until Attach.
        Assert.True(quit.Request(System.Runtime.InteropServices.PosixSignal.SIGTERM));
        // Not cancelled: the runtime's own handling ends a run stuck in a frame.
        Assert.False(quit.Request(System.Runtime.InteropServices.PosixSignal.SIGINT));
        var world = new Lanternfall.Engine.World();
        // Attaching passes the waiting request on at once, without another signal.
        quit.Attach(world);
        Assert.True(world.Application.QuitRequested);
        Assert.Equal(System.Runtime.InteropServices.PosixSignal.SIGTERM, quit.Received);
    }

    [Fact]
    public void AStartThatFailsStillWritesItsReportSayingWhy()
    {
        var dataDir = GameRun.NewDataDir();
        string report = Path.Combine(dataDir, "report.json");
        // The scene name is wrong but the arguments are well formed, so the failure comes during
        // the start and ends with 1, not 2.
        var (status, output) = Exe(_ => { }, "--headless", "--frames", "5", "--data-dir", Path.Combine(dataDir, "data"), "--report", report,
            "--scene", "NoSuchScene");
        Assert.Equal(1, status);
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        Assert.False((bool)written["started"]!);
        Assert.Contains("NoSuchScene", (string)written["failure"]!);
        Assert.Contains("NoSuchScene", output);
    }
}
