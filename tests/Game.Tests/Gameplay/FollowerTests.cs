/*
 * Checks that the camera follower catches up without overshooting, glides to a new offset without
 * allocating, and that a reversed height range is refused. The motion tests create a World first,
 * then scene objects that are not told which world they belong to, and advance everything with
 * RunFrame.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Gameplay;

public class FollowerTests
{
    /// <summary>
    /// Activation fixes the offset at (0, 5, -8), so a target moved to (3, 0, 10) puts the camera's
    /// place at (3, 5, 2). With a rate of 150, any step longer than 1/150 s asks for more than the
    /// whole gap, and an unlimited blend would swing past it.
    /// </summary>
    [Fact]
    public void Rates_above_one_step_land_the_camera_on_its_place_and_look_without_overshooting()
    {
        var world = new World();
        var target = new SceneObject("Runner").Transform;
        var look = new SceneObject("Look").Transform;
        look.Position = new Vector3(0, 1, 6);
        var camera = new SceneObject("Camera").AddComponent<Follower>();
        camera.Transform.Position = new Vector3(0, 5, -8);
        camera.PosSpeedDelay = camera.TurnSpeedDelay = 150f;
        camera.Activate(target, look);
        target.Position = new Vector3(3, 0, 10);
        look.Position = new Vector3(3, 1, 16);
        for (int i = 0; i < 5; i++) world.RunFrame(Time.FixedDeltaTime);

        Assert.True(Vector3.Distance(new Vector3(3, 5, 2), camera.Transform.Position) < 1e-3f, $"the camera is at {camera.Transform.Position}");
        var wanted = Rotations.LookRotation(look.Position - camera.Transform.Position);
        Assert.InRange(Rotations.Angle(wanted, camera.Transform.Rotation), 0f, 0.1f);
    }

    [Fact]
    public void An_upside_down_height_range_is_refused_naming_the_field()
    {
        var e = RefusedContent.Of("""{ "type": "CameraFollowTargetController", "ClampY": [9, 4] }""");
        Assert.Contains("field \"ClampY\"", e.Message);
    }

    [Fact]
    public void A_virtual_camera_turn_glides_to_its_offset_and_the_first_allocates_nothing()
    {
        var world = new World();
        var target = new SceneObject("Runner").Transform;
        Follower Camera()
        {
            var camera = new SceneObject("Camera").AddComponent<Follower>();
            camera.Transform.Position = new Vector3(0, 5, -8);
            camera.Activate(target, null);
            return camera;
        }
        // Another level's camera has turned before: the tweens' own pool is warm.
        Camera().CalculateNewDeltaPosition(new Vector3(0, 9, -4), Vector3.Zero, 0.5f);
        var follower = Camera();
        // One second of frames outlasts the 0.5 s glide, so the warming tween has ended before
        // measuring starts.
        for (int i = 0; i < 60; i++) world.RunFrame(1 / 60.0);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        follower.CalculateNewDeltaPosition(new Vector3(0, 9, -4), Vector3.Zero, 0.5f);
        for (int i = 0; i < 60; i++) world.RunFrame(1 / 60.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(0, 9, -4), follower.CurrentDeltaPosition);
    }
}
