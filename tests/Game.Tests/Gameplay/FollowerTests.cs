using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Gameplay;

public class FollowerTests
{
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
        for (int i = 0; i < 60; i++) world.RunFrame(1 / 60.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        follower.CalculateNewDeltaPosition(new Vector3(0, 9, -4), Vector3.Zero, 0.5f);
        for (int i = 0; i < 60; i++) world.RunFrame(1 / 60.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(0, 9, -4), follower.CurrentDeltaPosition);
    }
}
