/*
 * Drives small scenes through whole physics steps and compares what Recorder components wrote down
 * with exact expected lists. A test builds bodies and colliders with PhysicsScene, attaches
 * recorders before the first step, runs Step and then reads the logs, so a repeated or missing
 * notification fails as surely as a wrong one. Other tests switch collisions off by collider pair
 * or by layer and judge the effect from where a box ends up. The last test fixes the order in
 * which the events of one step and the results of a query arrive.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public class NotificationTests
{
    [Theory]
    [InlineData(false)] // dynamic body through a static trigger
    [InlineData(true)]  // kinematic body through a static trigger: no simulated contact exists for this pair
    public void TriggerReportsOneEnterAndOneExitPerPair(bool kinematic)
    {
        var s = new PhysicsScene();
        var zone = s.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        var mover = s.Box("mover", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: kinematic);
        mover.UseGravity = false;
        var moverLog = mover.SceneObject.AddComponent<Recorder>();
        for (int i = 0; i < 60; i++)
        {
            // Both ways of moving cover about 0.1 m a step (5 m/s for 0.02 s), so 60 steps carry
            // the box from x = -3 to about 3. The velocity is set again before every step, so
            // nothing met on the way can slow the dynamic box.
            if (kinematic) mover.MovePosition(mover.Position + new Vector3(0.1f, 0, 0));
            else mover.Velocity = new Vector3(5, 0, 0);
            s.Step();
        }
        // The box is clear of the zone from x = 1.25 on (radius 1 plus half its width), so passing
        // 2.5 proves that an exit was due.
        Assert.True(mover.Transform.Position.X > 2.5f);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, moverLog.Events);
    }

    [Fact]
    public void TriggerOnAChildReportsToItsBodysObjectToo()
    {
        var s = new PhysicsScene();
        var body = s.Box("runner", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var log = body.SceneObject.AddComponent<Recorder>();
        var sensor = new SceneObject("sensor");
        // The sensor gets a collider but no body of its own, so it belongs to the runner's body
        // above it. That is why both objects are expected to hear the trigger.
        sensor.Transform.SetParent(body.Transform, false);
        var trigger = sensor.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var sensorLog = sensor.AddComponent<Recorder>();
        s.Sphere("wall", new Vector3(0, 0, 0), 0.5f);
        // This step runs with the runner still 5 m up, so the overlap begins only with the
        // teleport.
        s.Step();
        body.Transform.Position = Vector3.Zero; // a teleport into the wall
        s.Step();
        Assert.Contains("enter wall", sensorLog.Events);
        Assert.Contains("enter wall", log.Events);
        Assert.Same(body, trigger.AttachedBody);
    }

    [Fact]
    public void ContactReportsTheRelativeVelocityOfTheImpact()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var ball = s.Box("ball", new Vector3(0, 0.6f, 0), Vector3.One * 0.2f);
        // Without gravity the ball still moves at 4 m/s when it lands, which keeps the expected
        // velocity and impulse simple.
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<Recorder>();
        ball.Velocity = new Vector3(0, -4, 0);
        // The ball's underside starts 0.5 m above the ground and sinks 0.08 m a step, so it lands
        // in the seventh step. The remaining steps would expose a second contact report for the
        // same impact.
        s.Step(20);
        Assert.Equal(new[] { "contact ground" }, ballLog.Events);
        Assert.Equal(new[] { "contact ball" }, groundLog.Events);
        // The ground sees the ball coming down at 4 m/s; the ball sees the ground coming up.
        Assert.InRange(groundLog.RelativeVelocities[0].Y, -4.1f, -3.9f);
        Assert.InRange(ballLog.RelativeVelocities[0].Y, 3.9f, 4.1f);
        Assert.True(ballLog.Normals[0].Y > 0.9f, "a normal points toward the receiver");
        Assert.True(groundLog.Normals[0].Y < -0.9f);
        // Stopping 1 kg at 4 m/s takes about 4 N·s, up on the ball and down on the ground.
        Assert.InRange(ballLog.Impulses[0].Y, 3f, 5f);
        Assert.InRange(groundLog.Impulses[0].Y, -5f, -3f);
    }

    [Fact]
    public void SwitchedOffContactsPassThroughAndSwitchedOnOnesCollideAgain()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var floor = ground.GetComponent<BoxCollider>();
        var a = s.Box("a", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Step(30);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f); // resting on the ground

        var collider = a.GetComponent<BoxCollider>();
        Physics.IgnoreCollision(collider, floor);
        // Asked with the colliders swapped: a switched-off pair has no first and second member.
        Assert.True(Physics.GetIgnoreCollision(floor, collider));
        s.Step(30);
        Assert.True(a.Transform.Position.Y < 0f, "a resting contact switched off lets the box fall through");

        Physics.IgnoreCollision(collider, floor, false);
        // Lifted back above the ground and stopped, because the box would otherwise keep the speed
        // it gained while falling through. From y = 1 it has half a metre to drop before it rests
        // again.
        a.Transform.Position = new Vector3(0, 1, 0);
        a.Velocity = Vector3.Zero;
        s.Step(60);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(false)] // the collider alone
    [InlineData(true)]  // its whole object
    public void A_destroyed_colliders_switched_off_pairs_are_forgotten_and_none_is_made_for_it_later(bool wholeObject)
    {
        var s = new PhysicsScene();
        var floor = s.Ground().GetComponent<BoxCollider>();
        var other = s.Sphere("other", new Vector3(3, 1, 0), 0.5f);
        var gone = s.Box("gone", new Vector3(0, 1, 0), Vector3.One).GetComponent<BoxCollider>();
        Physics.IgnoreCollision(gone, floor);
        Physics.IgnoreCollision(gone, other);
        // A pair without the destroyed collider, kept to show that only the pairs of the destroyed
        // one are forgotten.
        Physics.IgnoreCollision(other, floor);
        if (wholeObject) SceneObject.Destroy(gone.SceneObject); else SceneObject.Destroy(gone);
        // The pairs are checked only after a step, so the test does not demand that they vanish at
        // the moment of the Destroy call.
        s.Step();

        Assert.False(Physics.GetIgnoreCollision(gone, floor));
        Assert.False(Physics.GetIgnoreCollision(other, gone));
        Assert.True(Physics.GetIgnoreCollision(other, floor));
        // Switching off a pair with a destroyed collider must leave no entry, whichever argument
        // the destroyed one is.
        Physics.IgnoreCollision(gone, floor);
        Physics.IgnoreCollision(floor, gone);
        Assert.False(Physics.GetIgnoreCollision(gone, floor));
    }

    [Fact]
    public void LayerMatrixSwitchesCollisionsBetweenLayers()
    {
        var s = new PhysicsScene();
        s.Ground(layer: 0);
        var box = s.Box("box", new Vector3(0, 1, 0), Vector3.One);
        // The layer changes after the collider and body exist but before the first step, so the
        // new layer has to count from the start.
        box.SceneObject.Layer = PhysicsLayers.Ragdoll;
        Physics.IgnoreLayerCollision(PhysicsLayers.Ragdoll, PhysicsLayers.Default);
        // The matrix is symmetric: it was set as Ragdoll with Default and is read the other way
        // round.
        Assert.True(Physics.GetIgnoreLayerCollision(0, PhysicsLayers.Ragdoll));
        s.Step(30);
        // A box held by the ground would rest at y = 0.5, so a centre below 0 means that it fell
        // through.
        Assert.True(box.Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData("contacts")]
    [InlineData("trigger enters")]
    [InlineData("overlap query")]
    public void What_one_step_brings_is_handed_on_in_collider_creation_order(string what)
    {
        // The library's own order differs from process to process; creation order is what repeats.
        var s = new PhysicsScene();
        var ground = s.Ground();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 1.5f, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(40, 1, 40);
        zoneBox.IsTrigger = true;
        // Only the object whose events are compared gets a recorder; in the query case its log is
        // not read.
        var log = (what == "contacts" ? ground : zone).AddComponent<Recorder>();
        // Created in an order unrelated to where the boxes stand, so neither space nor the tree sorts them by luck.
        int[] spots = [7, 2, 11, 0, 5, 9, 3, 10, 1, 6, 8, 4];
        var names = new List<string>();
        for (int i = 0; i < spots.Length; i++)
        {
            names.Add($"b{i:00}");
            // All boxes of a case share one height and speed, so they arrive in the same step and
            // only the hand-on order can tell them apart. From 2.3 the underside has 0.2 m to go
            // to the zone's top at y = 2, reached in the third step; from 0.6 it has 0.5 m to the
            // ground. Spots lie 1.5 m apart in x, so the 0.2 m boxes never touch each other.
            var box = s.Box(names[^1], new Vector3(spots[i] * 1.5f - 8f, what == "trigger enters" ? 2.3f : 0.6f, spots[i] % 3), Vector3.One * 0.2f);
            box.UseGravity = false;
            box.Velocity = new Vector3(0, -4, 0);
        }
        s.Step(what == "overlap query" ? 1 : 20);

        // Each case is reduced to bare box names. In 20 steps the boxes fall 1.6 m and leave the
        // zone again, so exits are filtered out, and the query also covers the ground and the
        // zone, which the leading b keeps out.
        var seen = what switch
        {
            "contacts" => log.Events.Select(e => e["contact ".Length..]).ToList(),
            "trigger enters" => log.Events.Where(e => e.StartsWith("enter ")).Select(e => e["enter ".Length..]).ToList(),
            _ => Physics.OverlapSphere(new Vector3(0, 0.6f, 0), 20f).Select(c => c.SceneObject.Name).Where(n => n.StartsWith('b')).ToList(),
        };
        Assert.Equal(names, seen);
    }
}
