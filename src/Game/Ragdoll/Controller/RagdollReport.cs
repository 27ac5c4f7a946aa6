using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Kettlebay;

/// <summary>The "ragdolls" section of the headless report: where each controller stands in its hand-over and why,
/// and for a character that is an actor its health and whether it is dead.</summary>
public static class RagdollReport
{
#pragma warning disable CA2255 // the game assembly adds its report section once, when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => RunReport.Sections.Add(("ragdolls", Build));

    public static JsonNode Build(World aWorld)
    {
        var list = new JsonArray();
        foreach (var c in aWorld.FindAll<RagdollController>(includeInactive: true))
        {
            if (c.ragdoll == null || c.masterHips == null) continue;
            var changes = new JsonArray();
            foreach (var change in c.stateChanges)
                changes.Add(new JsonObject { ["time"] = Round(change.Time), ["state"] = change.State.ToString(), ["reason"] = change.Reason });
            var decays = new JsonObject();
            foreach (var bone in Ragdoll.humanBones) decays[bone.ToString()] = Round(c.boneDecays.TryGetValue(bone, out float d) ? d : 0f);
            var dismembered = new JsonArray();
            foreach (var bone in DismembermentModule.dismemberableBones)
                if (c.ragdoll.BoneDismembered(bone)) dismembered.Add(bone.ToString());
            var entry = new JsonObject
            {
                ["name"] = CharacterName(c),
                ["state"] = c.state.ToString(),
                ["stateChanges"] = changes,
                ["fallDecay"] = Round(c.fallDecay),
                ["boneDecays"] = decays,
                ["getUpPlaying"] = c.getUpPlaying,
                ["master"] = Pose(c.masterHips),
                ["ragdoll"] = Pose(c.ragdoll.RootBone().transform),
                ["dismembered"] = dismembered,
            };
            if (c.GetComponent<Actor>() is { } actor)
            {
                entry["health"] = Round(actor.health);
                entry["dead"] = actor.isDead;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>The character's root names it when the master sits under one (as in the character template).</summary>
    static string CharacterName(RagdollController aController) =>
        aController.Transform.Parent is { } parent ? parent.Name + "/" + aController.Name : aController.Name;

    /// <summary>Hips position and uprightness (the hips' up against world up, 1 standing, 0 lying).</summary>
    static JsonObject Pose(Transform aHips) => new()
    {
        ["hips"] = new JsonArray(Round(aHips.Position.X), Round(aHips.Position.Y), Round(aHips.Position.Z)),
        ["upright"] = Round(Vector3.Dot(aHips.Up, Vector3.UnitY)),
    };

    static JsonNode Round(float v) => JsonValue.Create(System.Math.Round(v, 4));
}
