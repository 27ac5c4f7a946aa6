/*
 * Tests how movers travel along roads in RoadWorld fixtures. Some tests add a bare
 * ERMovingPerformer to a new object, activate it on the scene's road network and advance it with
 * Steps, one physics step per frame, so speeds can be predicted step by step. Others drive the
 * template's runner through taps and Frames and watch its mode, road and flow controllers. Field
 * limits are checked through RefusedContent, which loads a scene with a single bad component.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Gameplay;

public class RoadMovementTests
{
    [Fact]
    public void TheDefaultMoverStandsUntilTouchedReachesTopSpeedIn40StepsAndCoastsAfterRelease()
    {
        // The road is long enough that its end plays no part: 40 steps of 0.02 s at no more than
        // 20 cover at most 16, and the coasting adds less than 8.
        using var w = RoadWorld.Level(roadEnd: 200, finishZ: 190);
        var mover = new SceneObject("Mover").AddComponent<ERMovingPerformer>();
        mover.Activate(RoadNetwork.Of(w.Scene), new[] { w.Scene.FindByPath("Stage/Roads/Road 1") }, 0);
        mover.IsSlowdown = true;
        w.Steps(10);
        Assert.Equal(0f, mover.CurrentSpeed);

        mover.IsSlowdown = false;
        // Checking after 39 steps and again after the 40th pins the exact step on which top speed
        // is reached, 0.8 s after the touch.
        w.Steps(39);
        Assert.True(mover.CurrentSpeed < 20f);
        w.Steps(1);
        Assert.Equal(20f, mover.CurrentSpeed, 3);

        mover.IsSlowdown = true;
        w.Steps(1);
        // Each step of slowing multiplies the speed by 0.95: 20, 19, 18.05 and so on. After 100
        // steps about 0.12 is left, so the speed fades without being cut to zero.
        Assert.Equal(19f, mover.CurrentSpeed, 3);
        w.Steps(99);
        Assert.Equal(20f * MathF.Pow(0.95f, 100), mover.CurrentSpeed, 3);
        Assert.True(mover.CurrentSpeed > 0f);
        // On the centre line, with no offset and no smoothing, and the report's way walked is the way along it.
        Assert.Equal(0f, mover.Transform.Position.X, 4);
        // The road is straight and starts at z 0, so the position along z equals the way walked.
        Assert.Equal(mover.Transform.Position.Z, mover.Travelled, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMoverKeepsItsOffsetFromTheCentreLineSmoothedOrNot(bool smooth)
    {
        using var w = RoadWorld.Level(roadEnd: 200, finishZ: 190);
        var mover = new SceneObject("Mover").AddComponent<ERMovingPerformer>();
        mover.IsSmouthPosition = smooth;
        mover.Offset = new Vector3(1f, 0f, 0f);
        mover.Activate(RoadNetwork.Of(w.Scene), new[] { w.Scene.FindByPath("Stage/Roads/Road 1") }, 0);
        w.Steps(200);
        // The absolute value leaves open on which side of the line the offset falls. 200 steps are
        // 4 seconds, which gives the smoothed mover time to settle within 0.05.
        Assert.Equal(1f, MathF.Abs(mover.Transform.Position.X), 0.05f);
    }

    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(-3f, 0f)]
    public void AMoverEnteringARoadResumesWhereItStandsAndOneStandingBeforeTheStartStartsThereWithoutAJump(float z, float expected)
    {
        using var w = RoadWorld.Level();
        var mover = new SceneObject("Mover").AddComponent<ERMovingPerformer>();
        mover.Transform.Position = new Vector3(0, 0, z);
        // Activate takes the starting distance from where the object stands. At z 3 it is 3 along
        // a road that starts at 0; z -3 lies before the road and is held to 0.
        mover.Activate(RoadNetwork.Of(w.Scene), new[] { w.Scene.FindByPath("Stage/Roads/Road 1") }, 0);
        Assert.Equal(expected, mover.Distance, 3);
        // Slowing from a standstill keeps the speed at zero, so the single step puts the mover at
        // its distance without carrying it further.
        mover.IsSlowdown = true;
        w.Steps(1);
        Assert.Equal(expected, mover.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData("ERMovingPerformer", "MaxSpeed", "-1")]
    [InlineData("ERMovingPerformer", "SlowdownKoef", "1.5")]
    [InlineData("ERMovingPerformer", "SlowdownKoef", "-0.5")]
    [InlineData("Car", "CrashSlowdownKoeff", "1.01")]
    [InlineData("Car", "CrashSlowdownKoeff", "1")]
    [InlineData("StartController", "Timescale", "0")]
    public void ASpeedOrFadeThatWouldBreakAVehicleOrALevelIsRefusedNamingTheField(string type, string field, string value)
    {
        // The value is pasted in unquoted, so the strings above become JSON numbers. Of itself
        // fails when the loader accepts the scene. The cases with 1 and 0 show that those limits
        // are themselves refused.
        var e = RefusedContent.Of($$"""{ "type": "{{type}}", "{{field}}": {{value}} }""");
        Assert.Contains($"field \"{field}\"", e.Message);
    }

    [Fact]
    public void TheRunnerCrossesOnAStraightLineToTheNextRoadAndWalksIt()
    {
        // Road 1 ends at x 0, z 20 and road 2 starts at x 4, z 26, leaving a gap to cross. Halfway
        // over, at z 23, the runner should be at x = 3 / 6 * 4 = 2.
        const string roads = """
            { "name": "Road 1", "components": [ { "type": "Road", "points": [[0, 0, 0], [0, 0, 10], [0, 0, 20]] } ] },
            { "name": "Road 2", "components": [ { "type": "Road", "points": [[4, 0, 26], [4, 0, 40], [4, 0, 60]] } ] }
            """;
        using var w = RoadWorld.Level(finishZ: 55, roads: roads, runnerRoads: "\"Stage/Roads/Road 1\", \"Stage/Roads/Road 2\"");
        w.StartRunning();
        var modes = new List<(MoveMode Mode, int Road, float X, float Z)>();
        // Samples every frame until the runner stops or 15 seconds have passed; the win is
        // asserted separately below.
        for (int i = 0; i < 900 && w.Runner.IsActive; i++)
        {
            w.Frames(1);
            var p = w.Mover.Transform.Position;
            modes.Add((w.Mover.Mode, w.Mover.RoadIndex, p.X, p.Z));
        }
        var crossing = modes.Where(m => m.Mode == MoveMode.Cross).ToList();
        Assert.NotEmpty(crossing);
        // Half a unit is allowed at either end of the gap, as samples fall on whole frames.
        Assert.All(crossing, m => Assert.InRange(m.Z, 19.5f, 26.5f));
        // The crossing is a straight line from the end of road 1 to the start of road 2.
        Assert.All(crossing, m => Assert.Equal((m.Z - 20f) / 6f * 4f, m.X, 0.3f));
        // RoadIndex reads 2 on the second listed road. Looking beyond z 30 leaves the runner room
        // to settle on the centre line after the crossing.
        Assert.Contains(modes, m => m.Mode == MoveMode.Road && m.Road == 2 && m.Z > 30f && MathF.Abs(m.X - 4f) < 0.01f);
        Assert.True(w.Win.HasWon);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoadsThatEndBeforeTheFinishStopTheRunnerWithoutAWin(bool nextHasNoPoints)
    {
        // A listed road without points ends the walk as the end of the list does.
        const string roads = """
            { "name": "Road 1", "components": [ { "type": "Road", "points": [[0, 0, 0], [0, 0, 12.5], [0, 0, 25]] } ] },
            { "name": "Unbuilt", "components": [ { "type": "Road" } ] }
            """;
        using var w = RoadWorld.Level(finishZ: 40, roads: roads,
            runnerRoads: nextHasNoPoints ? "\"Stage/Roads/Road 1\", \"Stage/Roads/Unbuilt\"" : "\"Stage/Roads/Road 1\"");
        // Eight seconds are ample for 25 units of road. The finish at z 40 stays out of reach, so
        // runner and mover must both end inactive with no win, standing near z 25.
        w.StartRunning().Seconds(8);
        Assert.False(w.Runner.IsActive);
        Assert.False(w.Mover.IsActive);
        Assert.False(w.Win.HasWon);
        Assert.InRange(w.Mover.Transform.Position.Z, 24f, 26f);
    }

    [Fact]
    public void ARoadsOverCallbackThatSendsTheMoverBackOntoNoRoadIsNotCalledFromInsideItself()
    {
        // A circular car whose controller lists no roads: its end continues it on its first road, which it has not.
        using var w = RoadWorld.Level();
        var mover = new SceneObject("Mover").AddComponent<ERMovingPerformer>();
        int calls = 0;
        // The limit of three stops a nested callback from recursing without end: if the callback
        // did run inside itself, the count would reach 3 and the test would fail cleanly. It must
        // be registered before Activate, because an empty road list is over at once, within that
        // call.
        mover.OnRoadsOver(() => { if (++calls < 3) mover.ContinueOnStartRoad(); });
        mover.Activate(RoadNetwork.Of(w.Scene), Array.Empty<SceneObject>(), 0);
        Assert.Equal(1, calls);
        Assert.False(mover.IsActive);
    }

    [Fact]
    public void APointerDownInTheFirstHalfSecondNeitherStartsTheLevelNorMovesTheRunner()
    {
        using var w = RoadWorld.Level();
        // The press comes after 10 frames, about 0.17 s, and is held well beyond the half second.
        // The level then reports itself ready but still does not start.
        w.Frames(10).Hold(true).Seconds(1);
        Assert.False(w.Win.IsActive);
        Assert.Equal(0f, w.Mover.CurrentSpeed);
        Assert.True(w.Start.IsReady);
        // A press carried over from the delay does not count later, so the finger has to be lifted
        // for a frame and put down again.
        w.Hold(false).Frames(1).Hold(true).Seconds(1);
        Assert.True(w.Win.IsActive);
        Assert.True(w.Mover.CurrentSpeed > 0f);
    }
}
