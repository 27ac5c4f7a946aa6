/*
 * Runs a small world headless for 30 frames and checks the JSON report built from it, then checks
 * the percentile rule the timings rest on. The first test sets up objects, preferences and log
 * lines with known values, runs the host, and only then builds the report, because counts, hash
 * samples and frame times exist only after a run. The second test feeds known lists straight to
 * the percentile method, which the first test also uses to work out its expected timings.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Tests.Core;

namespace Lanternfall.Engine.Tests.Hosting;

public class RunReportTests
{
    [Fact]
    public void The_report_counts_the_run_and_shows_the_tree_the_preferences_and_the_log_as_they_are()
    {
        var world = new World();
        var root = new SceneObject("root");
        root.AddComponent<Probe>().Enabled = false;
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(child.Transform, false);
        child.SetActive(false);
        world.Preferences.SetInt("coins", 50);
        world.Preferences.SetFloat("volume", 0.5f);
        world.Preferences.SetString("name", "Ann");
        var log = new MemoryLogSink();
        // Written to the sink directly, so the report's log is expected to hold these two lines
        // and no others.
        log.Write(LogLevel.Info, "started", null);
        log.Write(LogLevel.Warning, "<b>careful</b>", null);
        var host = new HeadlessHost(world);
        host.Run(new HeadlessOptions { Frames = 30, HashEveryFrames = 10 });

        root.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0); // after the last sample: the final hash is of now
        var report = RunReport.Build(world, host, log);
        // Twenty-five steps in thirty frames is five steps to six frames, as 1/60 s frames give
        // against 0.02 s steps: half a second either way.
        Assert.Equal((30, 25L), ((int)report["frames"]!, (long)report["physicsSteps"]!));
        var tree = report["scenes"]![0]!["objects"]![0]!;
        Assert.Equal("Probe (disabled)", (string)tree["components"]![0]!);
        var below = tree["children"]![0]!["children"]![0]!;
        // The object's own switch is still on; it is inactive only because its parent was switched
        // off.
        Assert.Equal(("hidden", true, false), ((string)below["name"]!, (bool)below["activeSelf"]!, (bool)below["activeInHierarchy"]!));
        // Keys come out in name order, not in the order they were set: "name" was set last but
        // stands before "volume".
        Assert.Equal("{\"coins\":{\"type\":\"int\",\"value\":50},\"name\":{\"type\":\"string\",\"value\":\"Ann\"},\"volume\":{\"type\":\"float\",\"value\":0.5}}",
            report["prefs"]!.ToJsonString());
        // Info lines carry no prefix, other levels do, and the markup tags are dropped.
        Assert.Equal(new[] { "started", "warning: careful" }, report["log"]!.AsArray().Select(l => (string)l!));
        var hashes = report["stateHash"]!;
        Assert.Equal("10 frames", (string)hashes["every"]!);
        // Frames count from 0, so the sample after the tenth frame is labelled 9.
        Assert.Equal(new[] { 9, 19, 29 }, hashes["samples"]!.AsArray().Select(s => (int)s!["frame"]!));
        Assert.Equal(StateHash.Format(StateHash.Of(world)), (string)hashes["final"]!);

        var frameMs = report["timings"]!["frameMs"]!;
        Assert.Equal(30, (int)frameMs["count"]!);
        foreach (var p in new[] { 50, 95, 99 })
            Assert.Equal(Math.Round(HeadlessHost.Percentile(host.FrameMilliseconds, p), 4), (double)frameMs["p" + p]!);
    }

    // Nearest rank: the smallest value with at least p in a hundred of the values at or below it.
    [Theory]
    [InlineData(100, 50, 50)]
    [InlineData(100, 95, 95)]
    [InlineData(100, 99, 99)]
    [InlineData(100, 100, 100)]
    [InlineData(100, 0, 1)]
    [InlineData(1, 99, 1)]
    [InlineData(2, 50, 1)]
    [InlineData(3, 50, 2)]
    [InlineData(10, 50, 5)]
    [InlineData(10, 95, 10)]
    [InlineData(20, 95, 19)]
    [InlineData(0, 50, 0)]
    public void A_percentile_is_the_value_that_many_in_a_hundred_are_at_or_below(int count, double p, double expected)
    {
        // The values run from 1 to count, so the expected value is also its rank: 95 of 20 gives
        // rank 19, and 50 of 3 gives 1.5, rounded up to 2. They go in descending, so a method that
        // trusted the input's order would fail. Rank 0 is raised to 1, and an empty list gives 0.
        var values = Enumerable.Range(1, count).Reverse().Select(v => (double)v).ToList();
        Assert.Equal(expected, HeadlessHost.Percentile(values, p));
    }
}
