/*
 * Checks which objects are told about a pair of colliders and how often, mostly with overlaps or
 * impacts that must be reported exactly once. Scenes come from PhysicsScene, and Child hangs an
 * extra object under a body so that a collider added to it counts as part of that body. Recorders
 * are attached before the first step, and their event lists are compared after enough steps for a
 * repeat to show.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>Who hears about a pair: once per pair, never about itself, and the body's object for its child colliders.</summary>
public class PairNotificationTests
{
    /// <summary>
    /// The child gets no collider here; the caller adds one, and it joins the given body because
    /// the child has no body of its own.
    /// </summary>
    static SceneObject Child(string name, PhysicsBody body, Vector3 local)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(body.Transform, false);
        child.Transform.LocalPosition = local;
        return child;
    }

    [Fact]
    public void A_trigger_never_reports_the_colliders_of_its_own_body()
    {
        var s = new PhysicsScene();
        var body = s.Box("runner", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var sensor = Child("sensor", body, Vector3.Zero).AddComponent<SphereCollider>();
        // A radius of 2 encloses the runner's unit box completely, so the two overlap from the
        // first step and any report would show up in the log.
        sensor.Radius = 2f;
        sensor.IsTrigger = true;
        var log = sensor.SceneObject.AddComponent<Recorder>();
        s.Step(5);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_trigger_hears_neither_the_scenery_it_lies_in_nor_a_layer_it_does_not_collide_with()
    {
        var s = new PhysicsScene();
        s.Ground();
        // The sphere reaches down to y = -1.3, well into the ground. Neither has a body, and such
        // a pair must stay silent.
        var zone = s.Sphere("zone", new Vector3(0, 0.2f, 0), 1.5f, trigger: true, layer: 3);
        var log = zone.SceneObject.AddComponent<Recorder>();
        s.Physics.IgnoreLayerCollision(3, 5);
        var ignored = s.Box("ignored", new Vector3(0.5f, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        // Set before the first step, so the box is never simulated on the default layer, where the
        // zone would hear it.
        ignored.SceneObject.Layer = 5;
        // The mirror image of the ignored box, differing only in its layer: it proves that the
        // zone does report what it may collide with.
        s.Box("heard", new Vector3(-0.5f, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        s.Step(3);
        Assert.Equal(new[] { "enter heard" }, log.Events);
    }

    [Fact]
    public void A_collider_removed_and_added_again_enters_again()
    {
        var s = new PhysicsScene();
        var zone = s.Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var log = zone.SceneObject.AddComponent<Recorder>();
        var visitor = s.Box("visitor", Vector3.Zero, Vector3.One, kinematic: true);
        var collider = visitor.GetComponent<BoxCollider>();
        s.Step(2);
        // Off and on again between two steps: the pair must start over, not carry on unseen.
        collider.Enabled = false;
        collider.Enabled = true;
        s.Step(2);
        // Only enters are compared, so the test leaves open whether an exit is reported between
        // them.
        Assert.Equal(new[] { "enter visitor", "enter visitor" }, log.Events.Where(e => e.StartsWith("enter")));
    }

    [Fact]
    public void Two_moving_bodies_get_one_contact_each_per_impact()
    {
        var s = new PhysicsScene();
        var left = s.Box("left", new Vector3(-1.5f, 5, 0), Vector3.One);
        var right = s.Box("right", new Vector3(1.5f, 5, 0), Vector3.One);
        left.UseGravity = right.UseGravity = false;
        var leftLog = left.SceneObject.AddComponent<Recorder>();
        var rightLog = right.SceneObject.AddComponent<Recorder>();
        left.Velocity = new Vector3(3, 0, 0);
        right.Velocity = new Vector3(-3, 0, 0);
        // The facing sides start 2 m apart and close at 6 m/s, or 0.12 m a step, so the boxes meet
        // in the 17th of these 20 steps.
        s.Step(20);
        Assert.Equal(new[] { "contact right" }, leftLog.Events);
        Assert.Equal(new[] { "contact left" }, rightLog.Events);
    }

    [Fact]
    public void A_child_colliders_contact_reaches_its_bodys_object()
    {
        var s = new PhysicsScene();
        s.Ground();
        var body = s.Box("crate", new Vector3(0, 3, 0), Vector3.One * 0.2f);
        var bodyLog = body.SceneObject.AddComponent<Recorder>();
        // The foot reaches 0.7 m below the body's centre and the crate's own box only 0.1 m, so it
        // is the foot that lands first.
        var foot = Child("foot", body, new Vector3(0, -0.5f, 0));
        foot.AddComponent<BoxCollider>().Size = Vector3.One * 0.4f;
        var footLog = foot.AddComponent<Recorder>();
        s.Step(60);
        Assert.Contains("contact ground", footLog.Events);
        Assert.Contains("contact ground", bodyLog.Events);
    }
}
