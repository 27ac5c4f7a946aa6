/*
 * Checks authored game content straight after loading, without running a frame, so the values
 * compared are those written in the scenes and templates. Each test registers the game's types,
 * makes a fresh World current and adds a ContentLibrary on the real content root before it loads
 * anything. The level test walks one scene per listed level and gathers its complaints in a list,
 * while the obstacle test picks templates by file name and looks at their renderers.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>What every shipped road level must author, checked on the loaded scenes.</summary>
public class LevelContentTests
{
    /// <summary>
    /// The level numbers come from the preset that LevelTableTests.Levels counts, so a newly listed
    /// level is checked here without an edit and needs a scene named Levels/Level plus its number.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTableTests.Levels), MemberType = typeof(LevelTableTests))]
    public void EveryLevelAuthorsItsRoadsCameraClampHardshipDistancesAndSafeStartAndFinish(int level)
    {
        TypeRegistry.Register(typeof(Kettlebay.Game).Assembly);
        var world = new World();
        world.MakeCurrent();
        world.AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        world.AddModule(new PhysicsWorld());
        var scene = ContentLibrary.Current.LoadScene($"Levels/Level{level}");
        // Complaints are collected and asserted once at the end, so a single run reports all the
        // faults of a level instead of stopping at the first.
        var errors = new List<string>();

        var player = world.FindFirst<BaseTapMoveRoadPlayer>(true);
        if (player.Roads.Length == 0) errors.Add("the player lists no roads");
        var camera = world.FindFirst<CameraFollowTargetController>(true);
        // X is the lower bound and Y the upper one. The authored height is compared with the upper
        // bound only, and the lower bound has to lie above zero.
        if (!(camera.ClampY.X > 0f && camera.ClampY.Y > camera.Transform.Position.Y)) errors.Add($"camera height clamp {camera.ClampY} does not hold the camera's height");

        foreach (var h in world.FindAll<BaseHardship>(true))
        {
            // Distances are signed along the way: positive while the obstacle is ahead, negative
            // once the runner has passed it. They must fall strictly, so 30 > 14 > -3 > -8 passes
            // and two equal values are an error.
            bool ordered = h.DistanceToActivate > h.DistanceToChangeCam && h.DistanceToChangeCam > h.DistanceToReturnCam
                && h.DistanceToReturnCam > h.DistanceToDeactivate;
            if (!ordered || h.DistanceToReturnCam >= 0f || h.DistanceToDeactivate >= 0f)
                errors.Add($"{h.Name}: distances {h.DistanceToActivate} > {h.DistanceToChangeCam} > {h.DistanceToReturnCam} > {h.DistanceToDeactivate}, the last two behind the player");
        }
        // Either flag alone is accepted; only the two together on one controller are an error.
        foreach (var t in world.FindAll<TransportController>(true))
            if (t.RandomStartTransport && t.AutoLoop) errors.Add($"{t.Name} launches at random and loops its cars");

        float start = player.Transform.Position.Z;
        float finish = scene.FindByPath("Stage/Finish").Transform.Position.Z;
        foreach (var c in world.FindAll<Collider>(true))
        {
            if (!c.CompareTag("Fatal")) continue;
            float z = c.Transform.Position.Z;
            // Two stretches must stay free of fatal colliders. With the start at z 2 and the
            // finish at z 80, anything below 17 is reported, and so is anything between 79 and
            // 110. The test uses the collider's transform position, not its extent.
            if (z < start + 15f || (z > finish - 1f && z < finish + 30f)) errors.Add($"{c.Name} is fatal at z {z}");
        }
        Assert.True(errors.Count == 0, $"Level{level}: " + string.Join("; ", errors));
    }

    [Fact]
    public void Every_press_and_hammer_fades_while_it_hides_the_runner()
    {
        TypeRegistry.Register(typeof(Kettlebay.Game).Assembly);
        var world = new World();
        world.MakeCurrent();
        var root = ContentLibrary.FindRoot();
        world.AddModule(new ContentLibrary(root));
        var names = Directory.GetFiles(Path.Combine(root, "resources", "Gameplay", "Obstacles"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Where(n => n.StartsWith("Press") || n.StartsWith("Hammer")).ToList();
        // Without this check a renamed folder or prefix would leave nothing to examine, and the
        // last assertion would pass on an empty list.
        Assert.NotEmpty(names);
        // One fading renderer anywhere in the template, inactive children included, is enough to
        // pass. The query is lazy, so the templates are loaded only when the assertion below
        // enumerates it.
        var solid = names.Where(n => !ContentLibrary.Current.LoadTemplate("Gameplay/Obstacles/" + n)
            .GetComponentsInChildren<MeshRenderer>(true).Any(r => r.FadeWhenOccluding));
        Assert.Empty(solid);
    }
}
