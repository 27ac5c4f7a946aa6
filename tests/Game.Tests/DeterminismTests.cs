using System.Diagnostics;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Hosting;
using LevelsPreset = Kettlebay.LevelsPreset;

namespace Lanternfall.Game.Tests;

/// <summary>
/// The built game run twice per scene, each run in its own process from a fresh data directory, as a new user
/// would: the reports must be equal but for the timings and the launch date.
/// </summary>
public class DeterminismTests
{
    const string Seconds = "60";

    // Taps and holds at fixed times: the first tap leaves a level's lobby, the holds run.
    const string Script = """
        { "events": [
          { "time": 1.5, "pointer": "down", "x": 0.5, "y": 0.4 },
          { "time": 1.6, "pointer": "up" },
          { "time": 2.5, "pointer": "down", "x": 0.5, "y": 0.4 },
          { "time": 6.0, "pointer": "up" },
          { "time": 7.0, "pointer": "down", "x": 0.4, "y": 0.5 },
          { "time": 7.1, "pointer": "up" },
          { "time": 9.0, "pointer": "down", "x": 0.6, "y": 0.3 },
          { "time": 15.0, "pointer": "up" },
          { "time": 17.0, "pointer": "down" },
          { "time": 17.1, "pointer": "up" },
          { "time": 18.0, "pointer": "down" },
          { "time": 23.0, "pointer": "up" },
        ] }
        """;

    /// <summary>The sandbox and every level of the levels list the start scene plays, so new levels join by themselves.</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string> { "Sandbox" };
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        var library = new World().AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        var levels = library.Load<LevelsPreset>("Kettlebay/LevelsPreset").levels;
        for (int i = 0; i < levels.Length; i++) data.Add($"{i + 1}:{levels[i].sceneName}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Two_runs_in_separate_processes_give_equal_reports(string scene)
    {
        var args = ScenePick(scene).Concat(["--seconds", Seconds, "--script", "{script}"]).ToArray();
        var (first, second) = RunTwice(args, args);

        var parted = FirstParting(first, second);
        Assert.True(parted == null, $"the runs parted in the sample after frame {parted?["frame"]} ({parted?["gameTime"]} s of game time)");
        Strip(first);
        Strip(second);
        Assert.True(JsonNode.DeepEquals(first, second), $"reports differ in: {string.Join(", ", Differing(first, second))}");
        Assert.Equal(60, first["stateHash"]!["samples"]!.AsArray().Count);
    }

    [Fact]
    public void A_planted_difference_is_named_to_its_frame_with_hash_every_1()
    {
        string[] args = ["--scene", "Sandbox", "--frames", "240", "--hash-every", "1"];
        var (plain, nudged) = RunTwice(args, [.. args, "--nudge-frame", "150"]);

        Assert.Equal(240, plain["stateHash"]!["samples"]!.AsArray().Count);
        Assert.Equal(150, (int)FirstParting(plain, nudged)!["frame"]!);
        Assert.NotEqual((string)plain["stateHash"]!["final"]!, (string)nudged["stateHash"]!["final"]!);
    }

    [Fact]
    public void A_headless_run_without_a_seed_still_repeats()
    {
        ulong Play()
        {
            // The box dropper places every box at a random spot.
            using var run = GameRun.Boot(s => { s.Seed = null; s.Scene = "Sandbox"; });
            return StateHash.Of(run.RunSeconds(3).World);
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void The_services_clock_of_a_headless_run_moves_with_its_frames()
    {
        using var run = GameRun.Boot();
        var services = Services.Of(run.World);
        var started = services.UtcNow;
        run.RunSeconds(2);
        Assert.Equal(2.0, (services.UtcNow - started).TotalSeconds, 3);
    }

    static string[] ScenePick(string scene) =>
        scene.Split(':') is [var level, _] ? ["--level", level] : ["--scene", scene];

    /// <summary>
    /// Both runs at once, each from its own fresh data directory in a folder of this test; "{script}" in the
    /// arguments names a file holding <see cref="Script"/>. Returns their reports.
    /// </summary>
    static (JsonObject, JsonObject) RunTwice(string[] argsA, string[] argsB)
    {
        using var temp = new TempDir("game");
        var dir = temp.Path;
        try
        {
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, Script);
            var a = Start(dir, "a", argsA, script);
            var b = Start(dir, "b", argsB, script);
            try { return (Finish(a), Finish(b)); }
            finally
            {
                // A failed first run must not leave the second running past the test.
                End(a.Process);
                End(b.Process);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static (Process Process, string Report, Task<string> Output) Start(string dir, string name, string[] args, string script)
    {
        var report = Path.Combine(dir, name + ".json");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
        foreach (var a in (string[])["--headless", "--seed", "5", "--data-dir", Path.Combine(dir, name + "-data"), "--report", report, .. args])
            info.ArgumentList.Add(a == "{script}" ? script : a);
        var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        return (process, report, process.StandardError.ReadToEndAsync().ContinueWith(e => output.Result + e.Result));
    }

    static JsonObject Finish((Process Process, string Report, Task<string> Output) run)
    {
        var process = run.Process;
        if (!process.WaitForExit(Bounded.ChildLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {Bounded.ChildLimit.TotalSeconds:0} s and was killed; its output:\n{run.Output.Result}");
        }
        Assert.True(process.ExitCode == 0, run.Output.Result);
        return JsonNode.Parse(File.ReadAllText(run.Report))!.AsObject();
    }

    static void End(Process process)
    {
        using (process)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>The first state-hash sample in which two reports differ, or null.</summary>
    static JsonNode FirstParting(JsonObject a, JsonObject b)
    {
        var sa = a["stateHash"]!["samples"]!.AsArray();
        var sb = b["stateHash"]!["samples"]!.AsArray();
        for (int i = 0; i < Math.Min(sa.Count, sb.Count); i++)
            if (!JsonNode.DeepEquals(sa[i], sb[i])) return sa[i];
        return sa.Count == sb.Count ? null : sa[Math.Min(sa.Count, sb.Count) - 1];
    }

    /// <summary>Drops what may differ: measured timings and the wall-clock date of the first launch.</summary>
    static void Strip(JsonObject report)
    {
        report.Remove("timings");
        report["prefs"]!.AsObject().Remove("firstLaunchDate");
    }

    static IEnumerable<string> Differing(JsonObject a, JsonObject b) =>
        a.Select(p => p.Key).Union(b.Select(p => p.Key)).Where(k => !JsonNode.DeepEquals(a[k], b[k]));
}
