/*
 * Turns the state of a run into one JSON tree and saves it. Build reads the world, the log and,
 * when given, the host, then lets the registered sections add their own keys; BuildNotStarted
 * makes a short form that needs no world, and Write saves either. Values are read at the moment of
 * the call, so Build belongs after the last frame, while the world is still whole.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine.Hosting;

/// <summary>The machine-readable account of a headless run: frames, time, scene trees, preferences, log, timings.</summary>
public static class RunReport
{
    /// <summary>Extra sections a game adds to the report (active screens and the like).</summary>
    public static readonly List<(string Name, Func<World, JsonNode> Build)> Sections = new();

    public static JsonObject Build(World world, HeadlessHost host, MemoryLogSink log)
    {
        var report = new JsonObject
        {
            ["frames"] = world.Clock.FrameCount,
            ["physicsSteps"] = world.Clock.PhysicsStepCount,
            ["gameTime"] = Math.Round(world.Clock.TimeDouble, 6),
            ["realTime"] = Math.Round(world.Clock.RealTimeDouble, 6),
            ["scenes"] = Scenes(world),
            ["prefs"] = Prefs(world.Preferences),
            ["log"] = Log(log),
        };
        // Without a host the report has no timings key, and stateHash holds only the final hash,
        // with no samples.
        if (host != null)
        {
            report["stateHash"] = StateHashes(world, host);
            report["timings"] = Timings(host);
        }
        else report["stateHash"] = new JsonObject { ["final"] = StateHash.Format(StateHash.Of(world)) };
        // Sections run last, once the log and the final hash are taken. A section named like a
        // built-in key, such as "log", replaces that key's value. Each builder must return a node
        // that has no parent yet, because a JsonNode can belong to only one tree.
        foreach (var (name, build) in Sections) report[name] = Section(name, build, world);
        return report;
    }

    /// <summary>A section that fails (a screen whose parts did not load) says so in its place; the rest of the report stands.</summary>
    static JsonNode Section(string name, Func<World, JsonNode> build, World world)
    {
        try { return build(world); }
        catch (Exception e)
        {
            // The log was copied into the report before the sections ran, so this error is not
            // among the report's log lines; the object returned below carries it instead.
            EngineLog.Error($"The report's \"{name}\" section could not be read: {e}");
            return new JsonObject { ["error"] = $"{e.GetType().Name}: {e.Message}" };
        }
    }

    /// <summary>The report of a run that never started: no frames, why not, and the log up to there.</summary>
    public static JsonObject BuildNotStarted(string reason, MemoryLogSink log) => new()
    {
        ["frames"] = 0,
        ["started"] = false,
        ["failure"] = reason,
        ["log"] = Log(log),
    };

    /// <summary>
    /// Info lines are written bare and other levels get a prefix, so a warning "low memory" becomes
    /// "warning: low memory". A null log gives an empty array.
    /// </summary>
    static JsonArray Log(MemoryLogSink log) =>
        new(log?.Lines.Select(l => (JsonNode)(l.Level == LogLevel.Info ? l.Text : $"{l.Level.ToString().ToLowerInvariant()}: {l.Text}")).ToArray() ?? []);

    /// <summary>Replaced whole, so a run killed while writing never leaves half a report.</summary>
    public static void Write(string path, JsonObject report)
    {
        // The path is made full first because a bare name such as "report.json" has an empty
        // directory part, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        SafeFile.WriteOutput(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    static JsonArray Scenes(World world)
    {
        var scenes = new JsonArray();
        foreach (var scene in world.Scenes)
            scenes.Add(new JsonObject
            {
                ["name"] = scene.Name,
                ["active"] = scene == world.ActiveScene,
                ["objects"] = new JsonArray(scene.Roots.Select(r => (JsonNode)Tree(r)).ToArray()),
            });
        return scenes;
    }

    /// <summary>
    /// Walks the object and its descendants depth first. Transform is left out of the components,
    /// and "children" is written only when there are some, so a reader must treat a missing key as
    /// none.
    /// </summary>
    public static JsonObject Tree(SceneObject obj)
    {
        var node = new JsonObject
        {
            ["name"] = obj.Name,
            ["tag"] = obj.Tag,
            ["activeSelf"] = obj.ActiveSelf,
            ["activeInHierarchy"] = obj.ActiveInHierarchy,
            ["components"] = new JsonArray(obj.Components.Where(c => c is not Transform)
                .Select(c => (JsonNode)(c is Behaviour { Enabled: false } ? c.GetType().Name + " (disabled)" : c.GetType().Name)).ToArray()),
        };
        if (obj.Transform.ChildCount > 0)
            node["children"] = new JsonArray(obj.Transform.Children.Select(c => (JsonNode)Tree(c.SceneObject)).ToArray());
        return node;
    }

    /// <summary>
    /// The kind picks which field of the entry holds the value. It is written beside the value
    /// because JSON does not keep the difference: a float 2 and an int 2 both come out as 2.
    /// </summary>
    static JsonObject Prefs(PreferencesStore store)
    {
        var o = new JsonObject();
        foreach (var (key, e) in store.Entries)
            o[key] = new JsonObject
            {
                ["type"] = e.Kind.ToString().ToLowerInvariant(),
                ["value"] = e.Kind switch { PreferencesStore.ValueKind.Int => JsonValue.Create(e.Int), PreferencesStore.ValueKind.Float => JsonValue.Create(e.Float), _ => JsonValue.Create(e.String) },
            };
        return o;
    }

    /// <summary>The hashes taken during the run and one of the state it ended in: the first that differs between two reports says where they part.</summary>
    static JsonObject StateHashes(World world, HeadlessHost host)
    {
        var samples = new JsonArray();
        foreach (var s in host.StateHashes)
            samples.Add(new JsonObject { ["frame"] = s.Frame, ["gameTime"] = Math.Round(s.GameTime, 6), ["hash"] = StateHash.Format(s.Hash) });
        // A frame interval of zero or less is reported as sampling by game time. The final hash is
        // computed here, from the world as it is now.
        return new JsonObject
        {
            ["every"] = host.HashEveryFrames > 0 ? $"{host.HashEveryFrames} frames" : "1 s of game time",
            ["final"] = StateHash.Format(StateHash.Of(world)),
            ["samples"] = samples,
        };
    }

    static JsonObject Timings(HeadlessHost host)
    {
        // Max throws on an empty list, so a run with no samples reports 0. Four decimals keep a
        // tenth of a microsecond: 16.666667 ms becomes 16.6667.
        JsonObject Stats(IReadOnlyList<double> v) => new()
        {
            ["count"] = v.Count,
            ["p50"] = Math.Round(HeadlessHost.Percentile(v, 50), 4),
            ["p95"] = Math.Round(HeadlessHost.Percentile(v, 95), 4),
            ["p99"] = Math.Round(HeadlessHost.Percentile(v, 99), 4),
            ["max"] = Math.Round(v.Count == 0 ? 0 : v.Max(), 4),
        };
        int frames = host.FrameMilliseconds.Count;
        // With no frames the average is 0 rather than a division by zero. A missing steady figure
        // stays in the report as null, so it is not mistaken for zero bytes.
        return new JsonObject
        {
            ["frameMs"] = Stats(host.FrameMilliseconds),
            ["physicsStepMs"] = Stats(host.PhysicsStepMilliseconds),
            ["bytesAllocated"] = host.BytesAllocated,
            ["bytesPerFrame"] = frames == 0 ? 0 : host.BytesAllocated / frames,
            ["steadyBytesPerFrame"] = host.SteadyBytesPerFrame is double steady ? Math.Round(steady, 2) : null,
        };
    }
}
