/*
 * Builds a JSON snapshot of the running level by searching the world for its controllers and
 * reading their public state. Register adds Build to RunReport's list under the section name, and
 * Build looks everything up afresh from the world it is given, so nothing is kept between calls.
 * The start controller is the anchor: the player and camera are reached through it, and without it
 * the section holds only a null level.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Kettlebay;

/// <summary>The "gameplay" section of the headless report: what a playtest needs to know about the road level.</summary>
public static class GameplayReport
{
    public const string SectionName = "gameplay";

    public static void Register()
    {
        // A name already listed ends the call, so registering again cannot add the section twice.
        foreach (var (name, _) in RunReport.Sections) if (name == SectionName) return;
        RunReport.Sections.Add((SectionName, Build));
    }

    public static string FlowState(StartController start, WinController win, FailController fail)
    {
        // The first match wins: a level both failed and won reports "failed", and an active win
        // controller counts as "playing" only once start is neither ready nor active.
        if (fail != null && fail.HasFailed) return "failed";
        if (win != null && win.HasWon) return "won";
        if (start != null && start.IsReady) return "ready";
        if (start != null && start.IsActive) return "waiting";
        return win != null && win.IsActive ? "playing" : "none";
    }

    public static JsonNode Build(World world)
    {
        var start = world.FindFirst<StartController>();
        if (start == null) return new JsonObject { ["level"] = null };
        var section = new JsonObject
        {
            ["level"] = start.SceneObject.Scene?.Name,
            ["state"] = FlowState(start, world.FindFirst<WinController>(), world.FindFirst<FailController>()),
        };
        var player = start.PlayerController;
        var mover = player?.MovingPerformer;
        // Without a player or its mover the "player" key is left out, not written as null.
        if (mover != null)
        {
            var p = player.Transform.Position;
            section["player"] = new JsonObject
            {
                ["active"] = player.IsActive,
                ["travelled"] = Round(mover.Travelled),
                ["distanceOnRoad"] = Round(mover.Distance),
                ["speed"] = Round(mover.CurrentSpeed),
                ["roadIndex"] = mover.RoadIndex,
                ["mode"] = mover.Mode.ToString(),
                ["position"] = Vector(p),
            };
        }
        var hardships = new JsonArray();
        // Inactive objects are included because Blades switches its own object off in Deactivate
        // and would otherwise drop out of the list.
        foreach (var h in world.FindAll<BaseHardship>(includeInactive: true))
            hardships.Add(new JsonObject
            {
                ["name"] = h.SceneObject.Name,
                ["kind"] = h.GetType().Name,
                ["activated"] = h.HasActivated,
                ["cameraChanged"] = h.HasCamChanged,
                ["cameraReturned"] = h.HasCamReturned,
                ["deactivated"] = h.HasDeactivated,
            });
        section["hardships"] = hardships;
        int traffic = 0;
        foreach (var t in world.FindAll<TransportController>(includeInactive: true)) traffic += t.ActiveCarCount;
        foreach (var c in world.FindAll<CarsController>(includeInactive: true)) traffic += c.ActiveCarCount;
        section["activeTraffic"] = traffic;
        var train = world.FindFirst<TrainControler>();
        if (train != null) section["trainShown"] = train.IsTrainShown;
        if (start.CameraFollowTarget != null) section["camera"] = Vector(start.CameraFollowTarget.Transform.Position);
        var progress = world.FindFirst<RoadProgress>();
        if (progress != null) section["progress"] = Round(progress.Progress);
        return section;
    }

    /// <summary>
    /// Keeps three decimals; an exact half goes to the even digit, so 0.0625 gives 0.062.
    /// </summary>
    static double Round(float v) => System.Math.Round(v, 3);

    static JsonArray Vector(System.Numerics.Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
}
