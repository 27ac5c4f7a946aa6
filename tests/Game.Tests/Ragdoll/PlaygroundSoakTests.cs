/*
 * Soaks the busy ragdoll playground for a minute and checks two pieces of demo control code on
 * their own. The soak steps the session a second at a time, samples bone positions between steps,
 * then stops the debris and waits for the living to recover. The control tests boot no session:
 * one builds a bare RagdollWorld, the other calls a static method.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The playground left to itself for a minute, with characters spawning and debris raining.</summary>
public class PlaygroundSoakTests
{
    /// <summary>
    /// With the 0.05 tolerance used below, a bone fails once its position is at -0.07 or lower.
    /// </summary>
    const float groundTop = -0.02f;

    [Fact]
    public void A_minute_of_spawns_and_debris_leaves_every_pose_finite_above_the_ground_and_the_living_animated()
    {
        using var p = new Playground(busy: true);
        var demo = p.Run.Find<DemoSceneController>();
        for (int second = 0; second < 60; second++)
        {
            p.Seconds(1);
            // Looked up afresh each second, because characters spawn during the run.
            foreach (var ragdoll in p.Run.World.FindAll<Kettlebay.Ragdoll>())
                foreach (var element in ragdoll.allElements.Take(Kettlebay.Ragdoll.bonesCount))
                {
                    var at = element.transform.Position;
                    Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"{ragdoll.Transform.Parent?.Name} {element.transform.Name} at {at}");
                    Assert.True(at.Y > groundTop - 0.05f, $"{ragdoll.Transform.Parent?.Name} {element.transform.Name} below the ground at {at} ({second + 1} s)");
                }
        }
        Assert.Equal(demo.maxSpawn, demo.currentSpawned);
        Assert.Equal(demo.maxRainObjects, demo.currentRain.Count);

        // Once the debris stops, whoever is alive is back on their feet.
        demo.Enabled = false;
        var living = p.Run.World.FindAll<Actor>().Where(a => !a.isDead).Select(a => a.GetComponent<RagdollController>()).ToList();
        Assert.True(p.RunUntil(() => living.All(c => c.state == RagdollControllerState.Animated), 15f),
            string.Join(", ", living.Where(c => c.state != RagdollControllerState.Animated).Select(c => c.Transform.Parent.Name + " " + c.state)));
    }
}

/// <summary>The mended corners of the wandering AI and the follow camera.</summary>
public class DemoControlTests
{
    [Fact]
    public void The_AI_arrives_on_ground_above_zero_because_it_compares_horizontally()
    {
        var w = new RagdollWorld();
        w.Box("Block", new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        var root = w.Content.Instantiate("Characters/CombatCharacter");
        // The block is 2 high and centred at 1, so its top is at 2 and the character starts just
        // above it.
        root.Transform.Position = new Vector3(0f, 2.02f, 0f);
        var ai = root.GetComponentInChildren<AIControl>();
        // A play area of no size: every destination is the origin, under the character's feet.
        ai.playRadius = 0f;
        w.Seconds(1);
        // Measured in 3D the origin would stay about 2 away and never count as reached; measured
        // horizontally, each plan ends at once and the count climbs.
        Assert.True(ai.plans > 10, $"{ai.plans} plans");
    }

    /// <summary>
    /// From (0, 3, -6) the distance is 6.708, giving (0, -3/6.708, 6/6.708). At the origin there is
    /// no direction to normalise, so the forward passed in, +Z, is expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -6f, 0f, -0.4472f, 0.8944f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    public void The_follow_direction_points_at_the_origin_or_at_the_origin_along_the_cameras_forward(float x, float y, float z, float dx, float dy, float dz)
    {
        var d = CameraHandler.StartDirection(new Vector3(x, y, z), Vector3.UnitZ);
        Assert.Equal(dx, d.X, 3);
        Assert.Equal(dy, d.Y, 3);
        Assert.Equal(dz, d.Z, 3);
    }
}
