/*
 * Checks the touch panel's hold events, the catch trap of the hammer and the score canvas, each in
 * a small world built for the test. The trap tests add objects to the level as JSON, move bodies
 * in and out by setting their positions, and step physics so that the trap notices. A caught body
 * shows drag 30 and no gravity; after the delayed strike it has drag 0 and gravity again.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Gameplay;

public class ControlsTests
{
    [Fact]
    public void TheTouchPanelIsHeldWhileTheButtonOrSpaceHoldsAndRaisesNothingWhileHidden()
    {
        using var w = RoadWorld.Level();
        w.Frames(2);
        var panel = UIManager.Current.GetController<TouchPanelCanvas>();
        var events = new List<string>();
        panel.EventPointerDown += () => events.Add("down");
        panel.EventPointerUp += () => events.Add("up");

        // Two frames follow each key change so that the panel can see it.
        void Space(bool held) { w.World.Input.SetKey(Key.Space, held); w.Frames(2); }

        Space(true);
        // The panel is already held by Space, so the button adds no second down. Letting Space go
        // then raises no up, because the button still holds; the up comes when the last of the two
        // lets go.
        panel.OnPress(true);
        Space(false);
        Assert.Equal(new[] { "down" }, events);
        panel.OnPress(false);
        Assert.Equal(new[] { "down", "up" }, events);

        panel.Hide();
        events.Clear();
        panel.OnPress(true);
        panel.OnPress(false);
        Assert.Empty(events);
        // The presses made while hidden leave nothing behind: once shown, a Space press gives one
        // clean pair.
        panel.Show();
        Space(true);
        Space(false);
        Assert.Equal(new[] { "down", "up" }, events);
    }

    [Fact]
    public void TheHammersCatchTrapStrikesEveryBodyItCaughtEvenWhenASecondCatchCameWhileAStrikeWasPending()
    {
        // A starts inside the trap and B ten metres away, so the test decides when B is caught.
        // The strike comes 1 s after a catch.
        const string trap = """
            { "name": "Catch", "position": [20, 1.5, 20], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
              { "type": "TriggerMolot", "PointImpuls": "Stage/Catch", "ForceImpuls": 2, "DelayInTrigger": 1 } ] },
            { "name": "A", "position": [20, 1.5, 20], "components": [ { "type": "PhysicsBody", "mass": 1 }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            { "name": "B", "position": [30, 0.3, 20], "components": [ { "type": "PhysicsBody", "mass": 1 }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            """;
        using var w = RoadWorld.Level(extra: trap);
        var a = w.Find<PhysicsBody>("Stage/A");
        var b = w.Find<PhysicsBody>("Stage/B");
        w.Steps(2);
        Assert.False(a.UseGravity);
        Assert.Equal(30f, a.Drag);

        // A drifts out (re-arming the trap) and B falls in while A's strike is still pending.
        a.Transform.Position = new Vector3(24, 1.5f, 20);
        w.Steps(2);
        b.Transform.Position = new Vector3(20, 1.5f, 20);
        w.Steps(2);
        Assert.False(b.UseGravity);

        // Longer than the 1 s delay, with room for B's catch a few steps after A's, so both
        // strikes are due by now.
        w.Seconds(1.2);
        Assert.All(new[] { a, b }, body => Assert.True(body.UseGravity && body.Drag == 0f, body.Name + " is still held"));
    }

    [Fact]
    public void ABodyDestroyedInsideTheCatchTrapDoesNotKeepItShut()
    {
        const string trap = """
            { "name": "Catch", "position": [20, 1.5, 20], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
              { "type": "TriggerMolot", "PointImpuls": "Stage/Catch", "ForceImpuls": 2, "DelayInTrigger": 1 } ] },
            { "name": "A", "position": [20, 1.5, 20], "components": [ { "type": "PhysicsBody", "mass": 1 }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            { "name": "B", "position": [30, 0.3, 20], "components": [ { "type": "PhysicsBody", "mass": 1 }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            """;
        using var w = RoadWorld.Level(extra: trap);
        var b = w.Find<PhysicsBody>("Stage/B");
        w.Steps(2);
        // A disappears from inside the trap without ever moving out of it, and the trap must still
        // open for the next body.
        SceneObject.Destroy(w.Scene.FindByPath("Stage/A"));
        w.Steps(2);
        b.Transform.Position = new Vector3(20, 1.5f, 20);
        w.Steps(2);
        // B being held proves that the trap opened again; the wait after it proves that the strike
        // still follows.
        Assert.Equal((30f, false), (b.Drag, b.UseGravity));
        w.Seconds(1.2);
        Assert.Equal((0f, true), (b.Drag, b.UseGravity));
    }

    [Fact]
    public void TheHammersOwnSwingingHeadNeitherTakesTheCatchTrapNorKeepsItShutToALooseBody()
    {
        // Head is kinematic and sits in the trap from the start, as the hammer's own head would.
        const string trap = """
            { "name": "Catch", "position": [20, 1.5, 20], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
              { "type": "TriggerMolot", "PointImpuls": "Stage/Catch", "ForceImpuls": 2, "DelayInTrigger": 1 } ] },
            { "name": "Head", "position": [20, 1.5, 20], "components": [ { "type": "PhysicsBody", "mass": 1, "isKinematic": true, "useGravity": false },
              { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            { "name": "Loose", "position": [30, 0.3, 20], "components": [ { "type": "PhysicsBody", "mass": 1 }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            """;
        using var w = RoadWorld.Level(extra: trap);
        var head = w.Find<PhysicsBody>("Stage/Head");
        var loose = w.Find<PhysicsBody>("Stage/Loose");
        w.Steps(2);
        // Half a metre off centre is still inside the 2 m trap, yet clear of the 0.4 m wide head,
        // so the two bodies do not touch.
        loose.Transform.Position = new Vector3(20.5f, 1.5f, 20);
        w.Steps(2);
        Assert.Equal(30f, loose.Drag);
        w.Seconds(1.2);
        // A strike would have turned gravity on, so gravity still off shows that the head was
        // never taken.
        Assert.Equal((0f, false), (head.Drag, head.UseGravity));
    }

    [Fact]
    public void AScoreCanvasWithoutSoundsPlaysNothing()
    {
        // There is no assert: the test passes if showing a score with no sounds set up does not
        // throw.
        using var w = new RoadWorld("""{ "objects": [ { "name": "Score", "components": [ { "type": "ScoreShowControllerCanvas" } ] } ] }""");
        w.Frames(1);
        w.Find<ScoreShowControllerCanvas>().ShowPopUpScore(Vector3.Zero, 10);
    }
}
