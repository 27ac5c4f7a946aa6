/*
 * Checks that a recorded game session can be repeated, by running the game's command line in child
 * processes and comparing the files they write. The first test records a scripted window run, then
 * replays that recording headless, on another level and in a window of another size. Those later
 * runs read the first one's recording, so their order matters, and each has its own data folder so
 * that saved preferences do not carry over. The second test ends a session on a provoked fault and
 * counts the steps that were kept.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Hosting;
using Lanternfall.Tests;

namespace Lanternfall.Window.Tests.Replay;

/// <summary>A window session played from a script and recorded, then replayed headless: both end in one state.</summary>
public class ReplayWindowTests
{
    // Leaves the lobby with a tap, then holds and lets go.
    const string Taps = """
        { "events": [
          { "time": 1.5, "pointer": "down", "x": 0.5, "y": 0.4 },
          { "time": 1.6, "pointer": "up" },
          { "time": 2.5, "pointer": "down", "x": 0.5, "y": 0.4 },
          { "time": 4.5, "pointer": "up" },
        ] }
        """;

    [DisplayFact]
    public void A_recorded_window_session_replayed_headless_ends_in_the_same_state()
    {
        // Eight hex digits of a new GUID keep test runs at the same time out of each other's
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "lanternfall-replay-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "taps.json"), Taps);
            string recording = Path.Combine(dir, "recorded.json"), windowReport = Path.Combine(dir, "window.json"), replayReport = Path.Combine(dir, "replay.json");
            // Without --headless this run opens a window. It writes both the recording that the
            // later runs replay and the report they are measured against.
            var window = WindowProcess.Run("game", "--script", Path.Combine(dir, "taps.json"), "--record", recording, "--report", windowReport,
                "--frames", "330", "--data-dir", Path.Combine(dir, "window-data"));
            // The child's output is the failure message, so a crash in the child can be read from
            // the test result.
            Assert.True(window.ExitCode == 0, window.Output);
            var replay = WindowProcess.Run("game", "--headless", "--script", recording, "--report", replayReport, "--data-dir", Path.Combine(dir, "replay-data"));
            Assert.True(replay.ExitCode == 0, replay.Output);

            var script = InputScript.Load(recording);
            // The recording holds one step per frame, so the count equals the --frames value
            // above.
            Assert.Equal(330, script.Steps.Count);
            Assert.Equal(0, script.Seed);
            var (played, replayed) = (JsonNode.Parse(File.ReadAllText(windowReport))!, JsonNode.Parse(File.ReadAllText(replayReport))!);
            Assert.Equal((int)played["frames"]!, (int)replayed["frames"]!);
            // Compared without a tolerance: the replay has to arrive at exactly the same time, not
            // merely a close one.
            Assert.Equal((double)played["realTime"]!, (double)replayed["realTime"]!);
            // The launch date differs, and only a window has a placement to remember.
            foreach (var report in new[] { played, replayed })
            {
                var prefs = report["prefs"]!.AsObject();
                // ToList copies the matching keys first, because removing entries while
                // enumerating the same object would throw.
                foreach (var key in prefs.Select(p => p.Key).Where(k => k == "firstLaunchDate" || k.StartsWith("window.")).ToList()) prefs.Remove(key);
            }
            // These are compared by value, so the keys that may differ must already be gone from
            // prefs.
            foreach (var section in new[] { "scenes", "prefs", "screens", "gameplay" })
                Assert.True(JsonNode.DeepEquals(played[section], replayed[section]), $"the \"{section}\" sections differ");
            Assert.Equal((string)played["stateHash"]!["final"]!, (string)replayed["stateHash"]!["final"]!);
            // The hash stored in the recording is the third witness, beside the window's report
            // and the replay's.
            Assert.Equal((string)played["stateHash"]!["final"]!, script.FinalHash);
            Assert.Contains(replayed["log"]!.AsArray(), l => ((string)l!).StartsWith("The replay of ") && ((string)l!).Contains("ended in the recorded session's state"));

            // Replayed on another level, it cannot end where the session did, and says so.
            string otherReport = Path.Combine(dir, "other-level.json");
            // The level option overrides the session's own. Parting from the recording still ends
            // with exit code 0 and shows only as a warning in the report's log, so both are
            // checked.
            var other = WindowProcess.Run("game", "--headless", "--script", recording, "--level", "2", "--report", otherReport, "--data-dir", Path.Combine(dir, "other-data"));
            Assert.True(other.ExitCode == 0, other.Output);
            Assert.Contains(JsonNode.Parse(File.ReadAllText(otherReport))!["log"]!.AsArray(), l => ((string)l!).StartsWith("warning: The replay of ") && ((string)l!).Contains("parted from the session"));

            // Replayed in a window of another shape, the world keeps the recorded screen, so the state repeats too.
            string resizedReport = Path.Combine(dir, "resized.json");
            var resized = WindowProcess.Run("game", "--script", recording, "--report", resizedReport, "--frames", "330", "--size", "700x800",
                "--data-dir", Path.Combine(dir, "resized-data"));
            Assert.True(resized.ExitCode == 0, resized.Output);
            // Only the final hash is compared here, with the first window run's.
            Assert.Equal((string)played["stateHash"]!["final"]!, (string)JsonNode.Parse(File.ReadAllText(resizedReport))!["stateHash"]!["final"]!);
        }
        finally
        {
            // A file still in use must not fail the test: an exception leaving this block would
            // replace the one from a failed assertion.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_session_that_ends_on_a_fault_is_still_recorded_up_to_it()
    {
        using var dir = new TempDir("replay");
        File.WriteAllText(dir.File("taps.json"), Taps);
        string recording = dir.File("recorded.json");
        // The words before the bare "--" tell the window driver to cause a fault at 60 frames;
        // those after it are the game's own options.
        var run = WindowProcess.Run("drive", "fault", "60", "--", "--script", dir.File("taps.json"), "--record", recording, "--data-dir", dir.File("data"));
        // Unlike the replays above, a fault has to end the process with exit code 1, and the
        // recording must be written all the same.
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("Recorded 60 frames up to the fault", run.Output);
        Assert.Equal(60, InputScript.Load(recording).Steps.Count);
    }
}
