/*
 * Checks InputScript, the JSON input that HeadlessHost plays into a World, from parsing to what a
 * game sees. The run tests parse a script, pass it to Run in HeadlessOptions, and read back what
 * PointerWatcher logged or what the world's clock, screen and input hold afterwards. The fault
 * tests expect a FormatException whose message leads to the bad event, field or file. The last
 * test uses named pipes, where opening one end blocks until the other is opened, so its order of
 * steps matters.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// Logs input as a behaviour sees it inside a frame, together with the frame number, so an
    /// entry proves both that an event arrived and when. Positions are in pixels, not in the
    /// script's fractions.
    /// </summary>
    class PointerWatcher : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void OnFrame()
        {
            if (Input.PointerDown) Seen.Add($"down {Time.FrameCount} {Input.PointerPosition}");
            if (Input.PointerUp) Seen.Add($"up {Time.FrameCount} {Input.PointerPosition}");
            if (Input.GetKeyDown(Key.Space)) Seen.Add($"space {Time.FrameCount}");
        }
        protected internal override void OnFocusChanged(bool focused) => Seen.Add($"focus {focused} {Time.FrameCount}");
    }

    [Fact]
    public void ScriptedEventsReachTheGameOnTheirFrames()
    {
        var world = new World();
        var watcher = new SceneObject("w").AddComponent<PointerWatcher>();
        // The events are out of time order and the list ends in a trailing comma; the parser
        // accepts both, and the events still play in the order they fall due.
        var script = InputScript.Parse("""
            { "events": [
              { "time": 0.5, "pointer": "down", "x": 0.5, "y": 0.25 },
              { "time": 1.0, "pointer": "up" },
              { "frame": 3, "key": "Space" },
              { "time": 0.2, "focus": false },
              { "time": 5.0, "frame": 45, "focus": true },
              { "time": 1.2, "pointer": "down", "x": 0.25, "y": 0.25 },
              { "time": 1.3, "pointer": "up", "y": 0.75 },
            ] }
            """);
        var host = new HeadlessHost(world);
        // The host steps 1/60 s, so time 0.5 falls on frame 30 and 1.2 on frame 72. Fractions are
        // scaled by the screen: 0.5 of 100 and 0.25 of 200 give <50, 50>. The release on frame 60
        // names no place and keeps the last one; the one on frame 78 moves y to 0.75 of 200 = 150
        // and keeps x at 25.
        host.Run(new HeadlessOptions { Frames = 90, Script = script, ScreenWidth = 100, ScreenHeight = 200 });
        // The last event is due at its frame, long before its time. A release that gives one of x and y is placed.
        Assert.Equal(new[] { "space 3", "focus False 12", "down 30 <50, 50>", "focus True 45", "up 60 <50, 50>", "down 72 <25, 50>", "up 78 <50, 150>" }, watcher.Seen);
    }

    [Fact]
    public void RecordedStepsSetEachFrameAndTheScriptRoundTrips()
    {
        // Three steps are recorded while four frames run, and the event on frame 9 never falls
        // due. The screen event on frame 0 sets the size by which the later pointer fractions are
        // scaled.
        var script = InputScript.Parse("""
            { "seed": 7, "steps": [0.01, 0.02, 0.03], "finalHash": "00ff00ff00ff00ff",
              "events": [
                { "frame": 0, "screen": [100, 200] },
                { "time": 0.03, "pointer": "down", "x": 0.25, "y": 0.5 },
                { "frame": 3, "scroll": 1.5 },
                { "frame": 3, "pointer": "move", "x": 0.75, "y": 0.125 },
                { "frame": 3, "focus": false },
                { "frame": 9, "pointer": "up", "x": 0.75, "y": 0.5 },
              ] }
            """);
        var world = new World();
        var watcher = new SceneObject("w").AddComponent<PointerWatcher>();
        new HeadlessHost(world).Run(new HeadlessOptions { Frames = 4, Script = script });

        // Frames start at 0, 0.01, 0.03 and 0.06; past the recording the host's own step follows.
        Assert.Equal(0.06 + 1.0 / 60.0, world.Clock.RealTimeDouble, 9);
        // Time 0.03 is the start of frame 2, and the press lands at 0.25 of 100 and 0.5 of 200.
        Assert.Equal(new[] { "down 2 <25, 100>", "focus False 3" }, watcher.Seen);
        Assert.Equal((100, 200), (world.Screen.Width, world.Screen.Height));
        // The scroll belongs to the last frame run, and its delta can still be read after Run
        // returns.
        Assert.Equal(1.5f, world.Input.ScrollDelta);
        Assert.Equal((new Vector2(75, 25), false), (world.Input.PointerPosition, world.Application.IsFocused));

        // The whole script must survive writing and parsing, including the frame 9 event that the
        // run did not reach.
        var again = InputScript.Parse(script.ToJson());
        Assert.Equal(script.Events, again.Events);
        Assert.Equal(script.Steps, again.Steps);
        Assert.Equal(7, again.Seed);
        Assert.Equal("00ff00ff00ff00ff", again.FinalHash);
    }

    /// <summary>
    /// Events are counted from zero, and a bad value is quoted as the script wrote it: 1e999 is too
    /// large for a double and 1e39 for a float, yet neither turns into "infinity" in the message.
    /// The key "7" is refused although Enum.TryParse would accept a number in a string. An event
    /// with "held" but no key counts as doing nothing.
    /// </summary>
    [Theory]
    [InlineData("{ \"events\": [], \"steps\": [0.016, 0] }", "field \"steps[1]\" is 0; expected")]
    [InlineData("{ \"events\": [], \"steps\": 1 }", "\"steps\" must be a list")]
    [InlineData("{ \"events\": [], \"seed\": 1.5 }", "field \"seed\" is 1.5")]
    [InlineData("{ \"events\": [ { \"frame\": 0, \"screen\": [100] } ] }", "event 0: field \"screen\" is [100]; expected [width, height]")]
    [InlineData("{ \"events\": [], \"finalHash\": \"12ab\" }", "field \"finalHash\" is \"12ab\"; expected a state hash")]
    [InlineData("[1]", "expected an object")]
    [InlineData("{ \"event\": [] }", "unknown field \"event\"")]
    [InlineData("{ \"events\": {} }", "\"events\" must be a list")]
    [InlineData("{ \"events\": [ { \"pointer\": \"down\" } ] }", "event 0: needs \"time\" or \"frame\"")]
    [InlineData("{ \"events\": [ { \"time\": 1 } ] }", "event 0: does nothing")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"held\": true } ] }", "event 0: does nothing")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"pointer\": \"tap\" } ] }", "event 0: field \"pointer\" is \"tap\"; expected down, up or move")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"key\": \"Hyper\" } ] }", "event 0: field \"key\" is \"Hyper\"")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"key\": \"7\" } ] }", "event 0: field \"key\" is \"7\"")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"focus\": true }, { \"time\": \"soon\", \"focus\": true } ] }", "event 1: field \"time\" is \"soon\"")]
    [InlineData("{ \"events\": [ { \"time\": 1e999, \"focus\": true } ] }", "event 0: field \"time\" is 1e999; expected")]
    [InlineData("{ \"events\": [ { \"time\": -1, \"focus\": true } ] }", "event 0: field \"time\" is -1")]
    [InlineData("{ \"events\": [ { \"frame\": 1.5, \"focus\": true } ] }", "event 0: field \"frame\" is 1.5")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"pointer\": \"down\", \"x\": 1e39 } ] }", "event 0: field \"x\" is 1e39")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"pointer\": \"down\", \"y\": 2 } ] }", "event 0: field \"y\" is 2; expected a fraction")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"key\": \"Space\", \"held\": \"yes\" } ] }", "event 0: field \"held\" is \"yes\"; expected true or false")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"focus\": false, \"delay\": 2 } ] }", "event 0: unknown field \"delay\"")]
    [InlineData("{ \"events\": [ { \"time\": 1, \"focus\": false, \"time\": 2 } ] }", "event 0: field \"time\" appears twice")]
    public void BadScriptsNameTheEventAndTheField(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(json));
        // Several cases give only the start or the middle of the message, so it is searched rather
        // than compared whole.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AScriptFileFaultNamesTheFile()
    {
        using var dir = new TempDir();
        var path = dir.File("script.json");
        File.WriteAllText(path, "{ \"events\": [ { \"time\": 1, \"pointer\": \"tap\" } ] }");
        Assert.StartsWith(path + ": event 0: field \"pointer\"", Assert.Throws<FormatException>(() => InputScript.Load(path)).Message);
        // A missing file is also reported as a FormatException, so a caller can handle it together
        // with a malformed script.
        Assert.Contains(dir.File("missing.json"), Assert.Throws<FormatException>(() => InputScript.Load(dir.File("missing.json"))).Message);
    }

    [Fact]
    public async Task APipeNobodyWritesToEndsTheWaitNamingItAndOneThatSendsIsRead()
    {
        // The pipes are made with mkfifo, which Windows does not have.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var silent = dir.File("silent");
        var sending = dir.File("sending");
        foreach (var fifo in new[] { silent, sending })
            System.Diagnostics.Process.Start("mkfifo", fifo).WaitForExit();
        // Opening a pipe for writing blocks until a reader opens it. Done inline, this would hang
        // before Load is reached, so it runs as a task.
        var writer = Task.Run(() => File.WriteAllText(sending, "{ \"events\": [ { \"time\": 1, \"pointer\": \"down\" } ] }"));
        try
        {
            Lanternfall.Tests.Bounded.Run(() =>
            {
                // Nobody has this pipe open for writing yet, so only the 0.3 s limit can end the
                // wait.
                var e = Assert.Throws<FormatException>(() => InputScript.Load(silent, TimeSpan.FromSeconds(0.3)));
                Assert.StartsWith(silent + ": nothing came from it", e.Message);
                Assert.Equal("down", Assert.Single(InputScript.Load(sending, TimeSpan.FromSeconds(5)).Events).Pointer);
            });
        }
        finally
        {
            // Lets the read still waiting on the silent pipe end (a writer that closes at once is an end of file).
            using (new FileStream(silent, FileMode.Open, FileAccess.Write)) { }
            // The writer ends once Load has read its pipe. After an earlier failure it may still
            // be blocked, so the wait for it is limited to five seconds.
            await Task.WhenAny(writer, Task.Delay(TimeSpan.FromSeconds(5)));
        }
    }
}
