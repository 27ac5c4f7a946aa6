/*
 * Boots the sandbox once and watches it frame by frame until the box dropper has settled two
 * stacks. The glow, the speed of the boxes and the height of the stack are sampled inside the
 * loop, because they are gone by the end. Counters kept by the demos themselves, and the final
 * poses of runner and arm, are checked after it.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Demo;

namespace Lanternfall.Game.Tests.Demo;

/// <summary>The sandbox scene played headless through the real session: every demo does what it shows.</summary>
public class SandboxSceneTests
{
    [Fact]
    public void Sandbox_runs_every_demo_boxes_stack_and_rest_trigger_glows_runner_walks_mover_climbs_arm_holds()
    {
        using var run = GameRun.Boot(s => s.Scene = "Sandbox");
        var dropper = run.Find<BoxDropper>();
        var light = run.Find<TriggerLight>();
        var walker = run.Find<RoadWalker>();
        var mover = run.Find<PacingMover>();
        var road = walker.road;
        var animator = walker.GetComponent<Animator>();
        var hand = SceneObject.Find("Sandbox/Arm/Link 3/Hand").Transform;
        var start = walker.Transform.Position;

        bool sawGlow = false, sawDarkAfterGlow = false;
        float stackTop = 0f, slowest = float.MaxValue;
        // Caps the loop at 1800 frames, so a stack that never settles fails the count check below
        // instead of hanging the test.
        int frames = 0;
        // Two rounds: the first stack settles, is knocked over, and the same boxes stack again.
        while (dropper.SettledCount < 2 && frames < 60 * 30)
        {
            // Read before the frame runs, so the boxes are checked in the very frame that raises
            // the count, before they are knocked over again.
            int settled = dropper.SettledCount;
            run.RunFrames(1);
            frames++;
            // Darkness counts only after a glow; otherwise the idle colour the light starts with
            // would pass as a return to it.
            if (light.target.Color == light.litColor) sawGlow = true;
            else if (sawGlow && !light.IsLit && light.target.Color == light.idleColor) sawDarkAfterGlow = true;
            if (dropper.SettledCount > settled)
            {
                float fastest = 0f, top = 0f;
                foreach (var box in dropper.Boxes)
                {
                    fastest = MathF.Max(fastest, box.Velocity.Length());
                    top = MathF.Max(top, box.Transform.Position.Y);
                }
                slowest = MathF.Min(slowest, fastest);
                stackTop = MathF.Max(stackTop, top);
                Assert.True(fastest < dropper.restSpeed, $"a box still moves at {fastest:F2} m/s when the stack counts as settled");
                // The bound grows with the number of boxes: for a count of 5 it is 3.5 * 0.8 = 2.8
                // m.
                Assert.True(top > (dropper.count - 1.5f) * 0.8f, $"the boxes did not stack: the top one is at {top:F2} m");
            }
        }

        Assert.Equal(2, dropper.SettledCount);
        Assert.Equal(dropper.count, dropper.Boxes.Count);
        Assert.True(light.TimesLit >= 2, $"the walker lit the trigger {light.TimesLit} times");
        Assert.True(sawGlow && sawDarkAfterGlow, "the trigger's colour should go to its lit colour and back");

        Assert.True(mover.Turns >= 2, "the walker should pace to both ends");
        Assert.InRange(mover.HighestFoot, 0.19f, 0.3f); // stood on the 0.2 m step, never jumped above it

        Assert.True(walker.Walked > 10f, $"the runner walked only {walker.Walked:F1} m");
        Assert.True(Vector3.Distance(walker.Transform.Position, road.GetPoint(walker.Distance)) < 0.01f, "the runner left the road");
        Assert.True(Vector3.Distance(walker.Transform.Position, start) > 3f);
        // The pattern compares exactly, so a blended value such as 0.5 fails.
        Assert.True(animator.GetFloat("Speed") is 0f or 1f);

        // The arm's drives hold it bent against gravity: the hand stays up and well to the side of its pedestal.
        var pedestal = SceneObject.Find("Sandbox/Arm/Pedestal").Transform.Position;
        Assert.True(hand.Position.Y > 1.2f, $"the arm sagged: hand at {hand.Position}");
        Assert.True(MathF.Abs(hand.Position.X - pedestal.X) > 1f, $"the arm is not bent: hand at {hand.Position}");
    }
}
