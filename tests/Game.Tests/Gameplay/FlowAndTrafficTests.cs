/*
 * Plays small levels written as JSON and checks how winning, failing, traffic, trains, bystanders,
 * pickups and teleports act on each other. Most tests hand extra objects to RoadWorld.Level, start
 * the runner with StartRunning, let the world run by Seconds or Frames, and then read the state of
 * the controllers. The world calls chain, so a line such as Hold, Frames, Hold is a timed script
 * whose order matters. Scene fragments passed as extra or roads end in a comma, because they are
 * joined as text to further objects.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Gameplay;

public class FlowAndTrafficTests
{
    /// <summary>
    /// A wall across the runner's road, 6 wide and 0.5 deep, so it fills z 13.75 to 14.25. The
    /// finish test moves it by replacing the text "[0, 1, 14]", and a replace that finds nothing
    /// changes nothing, so the position must be edited in both places.
    /// </summary>
    const string FatalBlock = """
        { "name": "Block", "tag": "Fatal", "position": [0, 1, 14], "components": [ { "type": "BoxCollider", "size": [6, 2, 0.5] } ] },
        """;

    [Fact]
    public void AFatalHitFailsTheLevelAndStopsTheTraffic()
    {
        // The crossing lies at z 80, past the end of the runner's road at 60, so the car never
        // meets the runner and can slow down only because the level failed.
        const string traffic = """
            { "name": "Cross", "position": [0, 0, 80], "components": [ { "type": "Road", "points": [[-40, 0, 0], [0, 0, 0], [40, 0, 0]] } ] },
            """;
        const string cars = """
            { "name": "Traffic", "components": [ { "type": "TransportController", "Roads": ["Stage/Roads/Cross"], "ActivateTransportOnStart": true } ],
              "children": [ { "template": "Gameplay/Obstacles/CarRed", "name": "Car", "position": [-40, 0, 80] } ] },
            """;
        // The scene holds two roads here, so the runner is given "Road 1" by name and the crossing
        // is left to the car.
        using var w = RoadWorld.Level(roadEnd: 60, finishZ: 50, extra: FatalBlock + cars, roads: RoadsWith(traffic), runnerRoads: "\"Stage/Roads/Road 1\"");
        var car = w.Find<RoadsCar>();
        w.StartRunning().Seconds(3);
        Assert.True(w.Fail.HasFailed);
        Assert.False(w.Win.IsActive);
        Assert.True(car.MovingPerformer.IsSlowdown);
        // The runner turned loose: its sensor is gone and its bodies fall with double mass.
        Assert.Null(w.Scene.FindByPath("Stage/Runner/Sensor"));
        var hips = w.Scene.FindByPath("Stage/Runner/CharacterContainer/Humanoid/Hips").GetComponent<PhysicsBody>();
        Assert.False(hips.IsKinematic);
        // Six is twice a mass of 3; the last argument is the number of decimals compared.
        Assert.Equal(6f, hips.Mass, 3);
        Assert.True(hips.GetComponent<BoxCollider>().Enabled);
        // It falls onto the ground and lies there instead of dropping through it.
        w.Seconds(2);
        // The lower bound catches hips that sank through the ground, the upper one hips still held
        // up at standing height.
        Assert.InRange(hips.Transform.Position.Y, 0.02f, 0.6f);
    }

    /// <summary>
    /// Follows one car on a road only 10 long through a launch, its parking and the next launch.
    /// Both ends of the delay range are 6, which leaves no chance in the timing: the car counts as
    /// active after two frames, is parked and uncounted at about 5 s, and is out again at about 6.5
    /// s, just after the second launch is due.
    /// </summary>
    [Fact]
    public void ACarParkedAtTheEndOfItsRoadsIsNoLongerCountedAsActiveTraffic()
    {
        const string traffic = """
            { "name": "Short", "position": [0, 0, 80], "components": [ { "type": "Road", "points": [[-40, 0, 0], [-35, 0, 0], [-30, 0, 0]] } ] },
            """;
        const string cars = """
            { "name": "Traffic", "components": [ { "type": "TransportController", "Roads": ["Stage/Roads/Short"], "ActivateTransportOnStart": true,
                "RandomStartTransport": true, "AutoLoop": false, "RangeDelayStartTransport": [6, 6] } ],
              "children": [ { "template": "Gameplay/Obstacles/CarRed", "name": "Car", "position": [-40, 0, 80] } ] },
            """;
        using var w = RoadWorld.Level(extra: cars, roads: RoadsWith(traffic));
        var controller = w.Find<TransportController>();
        w.Frames(2);
        Assert.Equal(1, controller.ActiveCarCount);
        w.Seconds(5);
        Assert.False(w.Find<RoadsCar>().SceneObject.ActiveSelf);
        Assert.Equal(0, controller.ActiveCarCount);
        // The parked car is the one the next launch draws.
        w.Seconds(1.5);
        Assert.Equal(1, controller.ActiveCarCount);
    }

    [Fact]
    public void ACarThatAlwaysRestartsButHasNoRoadWarnsOnceAndStops()
    {
        const string cars = """
            { "name": "Traffic", "components": [ { "type": "TransportController", "ActivateTransportOnStart": true } ],
              "children": [ { "template": "Gameplay/Obstacles/CarRed", "name": "Roadless", "position": [-40, 0, 80] } ] },
            """;
        // The sink is added before the level is built, so a warning given while loading is caught
        // too. The log is shared by the process, hence the removal in the finally block, which
        // runs after the world has been disposed.
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var w = RoadWorld.Level(extra: cars);
            w.Seconds(2);
            Assert.Equal(0, w.Find<TransportController>().ActiveCarCount);
        }
        finally { EngineLog.RemoveSink(log); }
        // Exactly one line may match: two seconds of frames would give many if the warning were
        // repeated at each attempt to restart.
        Assert.Single(log.Lines, l => l.Text.Contains("Roadless") && l.Text.Contains("no road to drive"));
    }

    /// <summary>
    /// Puts the runner's straight road, 60 long, in front of the given roads. Its name must stay
    /// "Road 1", since the tests refer to it by the path "Stage/Roads/Road 1".
    /// </summary>
    static string RoadsWith(string more) =>
        """{ "name": "Road 1", "components": [ { "type": "Road", "points": [[0, 0, 0], [0, 0, 30], [0, 0, 60]] } ] },""" + more;

    [Fact]
    public void FatalContactsAreIgnoredBeforeTheFirstTapAndAfterTheFinish()
    {
        // A block that sweeps over the runner before the level starts.
        const string parked = """
            { "name": "Traffic", "components": [ { "type": "TransportController", "Roads": ["Stage/Roads/Road 1"], "ActivateTransportOnStart": true } ],
              "children": [ { "template": "Gameplay/Obstacles/CarRed", "name": "Car", "position": [0, 0, 0], "components": [] } ] },
            """;
        using (var w = RoadWorld.Level(extra: FatalBlock + parked))
        {
            var block = w.Scene.FindByPath("Stage/Block");
            // A kinematic body is not moved by gravity or contacts, so the block stays where the
            // test puts it.
            block.AddComponent<PhysicsBody>().IsKinematic = true;
            w.Seconds(0.6);
            block.Transform.Position = new Vector3(0, 1, 2);
            w.Seconds(0.5);
            // Asks for the failure directly as well, so the check does not depend on the block
            // having touched the runner. Before the first tap the request must change nothing: no
            // failure, no braking car, and the runner's sensor still in place.
            w.Fail.Execute();
            Assert.False(w.Fail.HasFailed);
            Assert.False(w.Find<RoadsCar>().MovingPerformer.IsSlowdown);
            Assert.False(w.Runner.SceneObject.Transform.Find("Sensor") == null);
        }
        // A block just past the finish, reached in the second before the runner waves.
        using (var w = RoadWorld.Level(roadEnd: 80, finishZ: 30, extra: FatalBlock.Replace("[0, 1, 14]", "[0, 1, 34]")))
        {
            // Six seconds take the runner over the finish at 30 and on to the block at 34. The win
            // comes first, so the later contact must neither fail the level nor change the
            // reported state.
            w.StartRunning().Seconds(6);
            Assert.True(w.Win.HasWon);
            Assert.False(w.Fail.HasFailed);
            Assert.Equal("won", GameplayReport.FlowState(w.Start, w.Win, w.Fail));
        }
    }

    [Fact]
    public void ASecondActivationAddsNoSecondHandler()
    {
        using var w = RoadWorld.Level();
        int firstTaps = 0;
        w.Start.EventFirstTap += () => firstTaps++;
        // The start activated again while it waits: one ready, one first-tap handler, one player activation.
        w.Frames(2);
        w.Start.Activate();
        // Two separate presses with a release between them. Only the first is a first tap, so the
        // count is 1; a handler added twice would make it 2 on that press alone.
        w.Seconds(0.6).Hold(true).Frames(1).Hold(false).Frames(1).Hold(true).Frames(1);
        Assert.Equal(1, firstTaps);

        w.Win.Activate();
        // The invocation list holds one entry per subscribed handler, so a second subscription by
        // the repeated activation would show here.
        Assert.Single(w.Find<TriggerCollisionDetect>("Stage/Finish/Volume").CallbackOnEnterTrigger.GetInvocationList());
        var camera = w.Find<CameraFollowTargetController>();
        camera.Activate();
        Assert.Single(camera.SceneObject.GetComponents<Follower>());

        // Switched off once, the runner no longer takes the finger.
        w.Runner.Activate();
        // The finger is lifted before the runner is switched off, so the hold that follows is a
        // fresh press. Had the second activation subscribed again, one Deactivate would leave a
        // handler behind and this press would set the runner moving.
        w.Hold(false).Frames(1);
        w.Runner.Deactivate();
        w.Hold(true).Frames(1);
        Assert.True(w.Mover.IsSlowdown);
    }

    [Fact]
    public void ACarThroughTheFinishIsNotAWin()
    {
        const string car = """
            { "template": "Gameplay/Obstacles/CarBlue", "name": "Car", "position": [0, 0, 44] },
            """;
        using var w = RoadWorld.Level(roadEnd: 60, finishZ: 40, extra: car);
        w.StartRunning();
        var carObject = w.Scene.FindByPath("Stage/Car");
        // Thirty steps of 0.4 carry the car 12 back, from z 44 to z 32, through the finish at 40.
        // A frame runs after each step so that the volume meets the car instead of being jumped
        // over.
        for (int i = 0; i < 30; i++) { carObject.Transform.Position -= new Vector3(0, 0, 0.4f); w.Frames(1); }
        Assert.True(carObject.Transform.Position.Z < 35f);
        Assert.False(w.Win.HasWon);
        // Takes the car off the road so the runner cannot crash into it. The win that follows
        // shows that the finish still works after the car went through.
        carObject.SetActive(false);
        w.Seconds(6);
        Assert.True(w.Win.HasWon);
    }

    /// <summary>
    /// Records the runner's place and the train's visibility after each frame, then checks them by
    /// stretch of road: hidden before z 37, shown at some point between 39 and 60, hidden again
    /// beyond 77. The stretches in between are left unchecked, as the exact frame of each switch is
    /// not the point.
    /// </summary>
    [Fact]
    public void TheTrainIsShownByItsFirstVolumeAndHiddenByItsSecond()
    {
        const string train = """{ "template": "Gameplay/Obstacles/TrainCrossing", "name": "Train", "position": [0, 0, 60] },""";
        using var w = RoadWorld.Level(roadEnd: 120, finishZ: 110, extra: train);
        var controller = w.Find<TrainControler>();
        var shownAt = new List<(float Z, bool Shown)>();
        w.StartRunning();
        for (int i = 0; i < 800 && !w.Win.HasWon; i++)
        {
            // Stop short of the rails while the train is out, as a player does, then go on.
            w.Hold(!(controller.IsTrainShown && w.Mover.Transform.Position.Z > 52f && w.Mover.Transform.Position.Z < 57f && i < 500));
            w.Frames(1);
            shownAt.Add((w.Mover.Transform.Position.Z, controller.IsTrainShown));
        }
        Assert.All(shownAt.Where(s => s.Z < 37f), s => Assert.False(s.Shown));
        Assert.Contains(shownAt, s => s.Z > 39f && s.Z < 60f && s.Shown);
        Assert.All(shownAt.Where(s => s.Z > 77f), s => Assert.False(s.Shown));
        Assert.False(w.Fail.HasFailed);
    }

    /// <summary>
    /// The car starts 9 away from the bystander and is turned to face him. The hit falls somewhere
    /// in the first 4 s, which brackets the 30 s wait: at 29 s it cannot be over yet, and by 35 s
    /// it must be, since a hit at 4 s ends its wait at 34.
    /// </summary>
    [Fact]
    public void ABystanderKnockedOverByAPhysicsCarStandsUpAgain30SecondsLater()
    {
        const string scene = """
            { "name": "Track", "tag": "Trassa", "position": [0, 0.05, 20], "components": [ { "type": "BoxCollider", "size": [60, 0.1, 3] } ] },
            { "template": "Gameplay/Obstacles/PhysicsCarRed", "name": "Car", "position": [-12, 0.15, 20], "rotation": [0, 90, 0] },
            { "template": "Gameplay/Bystander", "name": "Bystander", "position": [-3, 0.1, 20] },
            """;
        using var w = RoadWorld.Level(extra: scene);
        var man = w.Find<MenController>();
        w.Seconds(4);
        Assert.True(man.IsRagdoll);
        var hips = w.Scene.FindByPath("Stage/Bystander/Humanoid/Hips").GetComponent<PhysicsBody>();
        Assert.False(hips.IsKinematic);
        // The car drives on out of the way, so standing up is not met by a second hit.
        w.Scene.FindByPath("Stage/Car").SetActive(false);
        w.Seconds(25);
        Assert.True(man.IsRagdoll);
        w.Seconds(6);
        Assert.False(man.IsRagdoll);
        Assert.True(hips.IsKinematic);
    }

    [Fact]
    public void ABystanderPlacedAgainstALooseBoxSettlesWithoutFalling()
    {
        // The crate is 0.6 deep and centred at z 20.3, so its near face is at z 20, right where
        // the bystander stands. They overlap from the start, and being pushed apart must not count
        // as being knocked over.
        const string scene = """
            { "template": "Gameplay/Bystander", "name": "Bystander", "position": [-3, 0.1, 20] },
            { "name": "Crate", "position": [-3, 0.5, 20.3], "components": [ { "type": "BoxCollider", "size": [1, 1, 0.6] }, { "type": "PhysicsBody", "mass": 5 } ] },
            """;
        using var w = RoadWorld.Level(extra: scene);
        w.Seconds(2);
        Assert.False(w.Find<MenController>().IsRagdoll);
    }

    [Fact]
    public void APickupTakenByTheRunnerBurstsAndVanishes()
    {
        const string coin = """
            { "template": "Gameplay/Props/Coin", "name": "Coin", "position": [0, 1, 10] },
            { "template": "Gameplay/Props/Coin", "name": "Roadside Coin", "position": [4, 1, 10] },
            { "template": "Gameplay/Obstacles/CarBlue", "name": "Car", "position": [4, 0, 16] },
            """;
        using var w = RoadWorld.Level(extra: coin);
        var pickup = w.Find<RunnerCoins>("Stage/Coin");
        var roadside = w.Find<RunnerCoins>("Stage/Roadside Coin");
        // Only the player takes a pickup: a car driving through leaves it.
        var car = w.Scene.FindByPath("Stage/Car");
        // The car goes from z 16 to z 4 and so passes the roadside coin at z 10. The runner has
        // not been started yet and cannot disturb the check.
        for (int i = 0; i < 30; i++) { car.Transform.Position -= new Vector3(0, 0, 0.4f); w.Frames(1); }
        Assert.True(car.Transform.Position.Z < 5f);
        Assert.False(roadside.IsTaken);
        // Looked up before the run, because the pickup is destroyed when taken. The effect must
        // outlive it and still be playing afterwards.
        var burst = pickup.GetComponentInChildren<ParticleEffect>(true);
        w.StartRunning().Seconds(1.5);
        Assert.True(pickup.IsTaken);
        Assert.True(pickup.SceneObject.IsDestroyed);
        Assert.False(burst.SceneObject.IsDestroyed);
        Assert.True(burst.IsPlaying);
    }

    /// <summary>
    /// Sends a car into a trigger with its collider either on the body's own object or on a child.
    /// "Back" is placed relative to the loop at z 10, so its (30, 0, -10) is (30, 0, 0) in the
    /// world. At speed 5 the car's front, at z 6.8, reaches the trigger's near face at 9.5 after
    /// about 0.54 s, well inside the 1.2 s given.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATeleportVolumeMovesTheWholeCarBackWhereverItsColliderSits(bool colliderOnAChild)
    {
        const string loose = """{ "type": "PhysicsBody", "useGravity": false }""";
        const string collider = """{ "type": "BoxCollider", "size": [1.8, 1.3, 3.6] }""";
        string car = colliderOnAChild
            ? $$"""{ "name": "Car", "position": [0, 0, 5], "components": [ {{loose}} ], "children": [ { "name": "Shell", "tag": "Fatal", "components": [ {{collider}} ] } ] }"""
            : $$"""{ "name": "Car", "tag": "Fatal", "position": [0, 0, 5], "components": [ {{loose}}, {{collider}} ] }""";
        using var w = new RoadWorld($$"""
            { "objects": [
              { "name": "Loop", "position": [0, 0, 10], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [6, 4, 1] },
                  { "type": "CarsTeleportTrigger", "TeleportToPosition": "Loop/Back", "TelepotTag": "Fatal" } ],
                "children": [ { "name": "Back", "position": [30, 0, -10] } ] },
              {{car}}
            ] }
            """);
        var body = w.Find<PhysicsBody>("Car");
        w.Frames(1);
        body.Velocity = new Vector3(0, 0, 5);
        w.Seconds(1.2);
        Assert.True(body.Transform.Position.X > 29f, $"the car is at {body.Transform.Position}");
        // The shell must still sit at its parent's origin: moving only the object that owns the
        // collider would tear it off the car.
        if (colliderOnAChild) Assert.Equal(Vector3.Zero, w.Scene.FindByPath("Car/Shell").Transform.LocalPosition);
    }

    /// <summary>
    /// Current is static and outlives any one world, so a registry that did not clear it would hand
    /// a dead level's object to the next. Both are first seen to be set, which gives the later null
    /// its meaning, and a frame runs after Destroy before they are read again.
    /// </summary>
    [Fact]
    public void ALevelsRegistriesForgetItWhenItGoes()
    {
        using var w = new RoadWorld("""
            { "objects": [ { "name": "Registries", "components": [ { "type": "UIManager" }, { "type": "GameplayControllsManager" } ] } ] }
            """);
        w.Frames(1);
        Assert.NotNull(UIManager.Current);
        Assert.NotNull(GameplayControllsManager.Current);
        SceneObject.Destroy(w.World.Find("Registries"));
        w.Frames(1);
        Assert.Null(UIManager.Current);
        Assert.Null(GameplayControllsManager.Current);
    }
}
