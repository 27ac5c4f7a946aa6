/*
 * Plays small RoadWorld levels frame by frame and checks what happens once per level, along with
 * how the camera behaves meanwhile. Each test calls StartRunning first, which waits out the start
 * delay and presses the finger; Hold then stops the runner or sets it going again. The obstacle
 * test places its own hardship in the scene and notes the runner's z whenever one of its flags
 * turns true. The camera tests look at the rig from the shared template, one of them after
 * swapping its follow target.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>The steps a road level takes once each: the first tap, an obstacle's camera turn and its way back.</summary>
public class LevelStepsTests
{
    [Fact]
    public void Only_the_first_tap_starts_the_level()
    {
        using var w = RoadWorld.Level();
        int firstTaps = 0;
        // The handler has to be attached before StartRunning, because the first press happens
        // inside that call. The release and second press that follow must leave the count at 1.
        w.Start.EventFirstTap += () => firstTaps++;
        w.StartRunning().Seconds(0.3).Hold(false).Seconds(0.3).Hold(true).Seconds(0.3);
        Assert.Equal(1, firstTaps);
        Assert.True(w.Win.IsActive && w.Fail.IsActive);
    }

    [Fact]
    public void An_obstacle_turns_the_camera_at_its_distance_and_turns_it_back_behind_the_runner()
    {
        // The fixture pastes this text right behind the finish entry, inside the Stage's list of
        // children, which is why it is a bare object with a trailing comma and why its references
        // are full paths from Stage.
        const string hardship = """
            { "name": "Hardship", "position": [0, 0, 40], "components": [ { "type": "BaseHardship", "Cam": "Stage/Camera", "TargetTestDist": "Stage/Runner",
              "DistanceToActivate": 30, "DistanceToChangeCam": 14, "DistanceToReturnCam": -3, "DistanceToDeactivate": -8,
              "NeedChangeCamRotate": true, "NeedCameraBack": true, "ChangeCamRotate": [26, -30, 0] } ] },
            """;
        using var w = RoadWorld.Level(roadEnd: 90, finishZ: 80, extra: hardship);
        var step = w.Find<BaseHardship>();
        var camera = w.Scene.FindByPath("Stage/Camera").Transform;
        var flips = new Dictionary<string, float>();
        // Only the first sighting of a flag is kept, so a flag that stays true does not overwrite
        // the position where it turned.
        void Note(string name, bool now) { if (now && !flips.ContainsKey(name)) flips[name] = w.Mover.Transform.Position.Z; }
        // Runs at most 900 frames, 15 seconds, and fails if the condition is still false. Flags
        // are noted only inside this loop: one that turned during the Seconds calls between two
        // watches would be recorded late, at the runner's position after the next watched frame.
        void Watch(Func<bool> until)
        {
            for (int i = 0; i < 900 && !until(); i++)
            {
                w.Frames(1);
                Note("activated", step.HasActivated);
                Note("changed", step.HasCamChanged);
                Note("returned", step.HasCamReturned);
                Note("deactivated", step.HasDeactivated);
            }
            Assert.True(until());
        }

        w.StartRunning();
        // Taken before the obstacle's turn begins, as the angle the camera must come back to at
        // the end.
        var startRotation = camera.Rotation;
        Watch(() => step.HasCamChanged);
        // Stopped in front of the obstacle, the camera settles on the obstacle's angle.
        w.Hold(false).Seconds(1.5);
        Assert.InRange(Rotations.Angle(camera.Rotation, Rotations.FromEuler(new Vector3(26, -30, 0))), 0f, 1f);
        w.Hold(true);
        // Deactivation is the last of the four steps, so waiting for it also lets the camera's
        // return begin and get noted on the way.
        Watch(() => step.HasDeactivated);
        w.Hold(false).Seconds(1.5);
        Assert.InRange(Rotations.Angle(camera.Rotation, startRotation), 0f, 1f);

        // Each expected z is the obstacle's 40 minus the distance: 40 - 30 = 10, 40 - 14 = 26, 40
        // + 3 = 43 and 40 + 8 = 48. Positions are read after a whole frame, by which time the
        // runner may be slightly past the mark, hence the tolerance of 0.5.
        Assert.Equal(new[] { 10f, 26f, 43f, 48f }, new[] { "activated", "changed", "returned", "deactivated" }.Select(n => flips[n]),
            new Comparison(0.5f));
    }

    sealed class Comparison(float aTolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= aTolerance;
        /// <summary>
        /// Values that compare equal must share a hash, and closeness chains from one float to the
        /// next across the whole range, so only a constant keeps that rule.
        /// </summary>
        public int GetHashCode(float a) => 0;
    }

    [Fact]
    public void The_camera_keeps_the_runner_in_sight()
    {
        using var w = RoadWorld.Level();
        w.StartRunning();
        var camera = w.Scene.FindByPath("Stage/Camera").GetComponent<Camera>();
        Assert.Same(w.Scene.FindByPath("Stage/Runner").Transform, camera.KeepVisible);
    }

    [Fact]
    public void The_camera_keeps_to_its_height_range_whatever_its_target_does()
    {
        using var w = RoadWorld.Level();
        w.StartRunning();
        var camera = w.Scene.FindByPath("Stage/Camera");
        var follower = camera.GetComponent<CameraFollowTargetController>().Follower;
        var target = new SceneObject("Target");
        // Subtracting the follower's current offset puts the new target exactly where the camera
        // already fits it, so the switch itself asks for no movement.
        target.Transform.Position = camera.Transform.Position - follower.CurrentDeltaPosition;
        follower.Activate(target.Transform, null);
        // Both heights lie far outside the range, one above and one below. The limits 2.5 and 14
        // come from the CameraRig template, since the fixture overrides only the rig's targets, so
        // a change there has to be made here too.
        foreach (float y in new[] { 30f, -20f })
        {
            target.Transform.Position = target.Transform.Position with { Y = y };
            w.Seconds(2);
            Assert.InRange(camera.Transform.Position.Y, 2.5f, 14f);
        }
    }
}
