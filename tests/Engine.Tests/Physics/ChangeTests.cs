/*
 * Changes colliders, bodies and movers in a running simulation and checks that it follows: new
 * solidity, layer, place and size take effect, and destroyed parts leave. Several tests also guard
 * reuse: a part switched off and on again must keep its simulation body, which they check by
 * identity, by the count of rigid bodies, or by measuring that nothing was allocated. The usual
 * order is to step once so that the part exists in the simulation, change it, step again, and
 * judge the result by where a falling box comes to rest or what a ray hits.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>Game code changing physics objects while they live: switches, layers, lifetimes, copies.</summary>
public class ChangeTests
{
    [Fact]
    public void ASensorThatStopsBeingATriggerBecomesSolid()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("car", new Vector3(0, 0.5f, 0), Vector3.One);
        var collider = box.GetComponent<BoxCollider>();
        collider.IsTrigger = true;
        s.Step(20);
        Assert.True(box.Transform.Position.Y < 0.3f, "a trigger falls through the ground");
        collider.IsTrigger = false;
        // Lifted clear of the ground with its fall speed cleared, so that it lands afresh as a
        // solid box.
        box.Transform.Position = new Vector3(0, 1f, 0);
        box.Velocity = Vector3.Zero;
        s.Step(60);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void MovingAnObjectToAnotherLayerTakesItOutOfMaskedQueries()
    {
        var s = new PhysicsScene();
        var target = s.Sphere("limb", new Vector3(0, 0, 3), 0.5f);
        s.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        // A query without a mask skips this layer. The later query over all layers shows that the
        // object is still there and only filtered out.
        target.SceneObject.Layer = PhysicsLayers.IgnoreRaycast;
        s.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, Physics.AllLayers));
    }

    /// <summary>
    /// Moved, and in one case resized, while off: neither change may be lost, though the collider
    /// has no enabled moment in which to see it happen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_on_again_keeps_its_simulation_body_and_stands_where_and_as_big_as_it_is_now(bool resizedWhileOff)
    {
        var s = new PhysicsScene();
        var platform = new SceneObject("platform");
        var collider = platform.AddComponent<BoxCollider>();
        collider.Size = new Vector3(4, 1, 4);
        s.Step();
        // Read after a step, when the collider has its simulation body, to be compared by
        // reference later.
        var simBody = collider.SimBody;
        collider.Enabled = false;
        platform.Transform.Position = new Vector3(10, 0, 0);
        if (resizedWhileOff) collider.Size = new Vector3(4, 3, 4);
        collider.Enabled = true;
        var box = s.Box("box", new Vector3(10, 3, 0), Vector3.One);
        s.Step(100);
        Assert.Same(simBody, collider.SimBody);
        // The platform is centred at height 0, so its top is half its height: 1.5 when 3 m tall,
        // 0.5 when 1 m. The box rests half a metre above that.
        float top = resizedWhileOff ? 1.5f : 0.5f;
        Assert.InRange(box.Position.Y, top + 0.45f, top + 0.55f);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f), "nothing is left where it was");
    }

    [Fact]
    public void A_mover_switched_on_again_is_solid_to_bodies_and_one_destroyed_while_off_leaves_the_simulation()
    {
        var s = new PhysicsScene();
        var walker = new SceneObject("walker");
        var mover = walker.AddComponent<CapsuleMover>();
        mover.Height = 2f;
        mover.Radius = 0.5f;
        mover.Center = new Vector3(0, 1, 0);
        s.Step();
        // Counted with the mover in the simulation, so the later counts show whether it was added
        // twice or left behind.
        int bodies = s.Physics.Sim.RigidBodies.Count;
        mover.Enabled = false;
        walker.Transform.Position = new Vector3(5, 0, 0);
        mover.Enabled = true;
        Assert.Equal(bodies, s.Physics.Sim.RigidBodies.Count);
        // Dropped straight above the capsule's axis so that it can balance on the rounded top.
        // That top is at 2, and the box's half-height puts its centre at 2.2.
        var box = s.Box("box", new Vector3(5, 4, 0), new Vector3(0.4f, 0.4f, 0.4f));
        s.Step(100);
        Assert.InRange(box.Position.Y, 2.15f, 2.25f); // on the capsule's top

        mover.Enabled = false;
        // Destroyed while off, when it no longer collides but its kept simulation body must still
        // be released.
        SceneObject.DestroyImmediate(walker);
        Assert.Equal(bodies, s.Physics.Sim.RigidBodies.Count); // the mover's went, the box's came
    }

    [Fact]
    public void DisabledCollidersAndDestroyedBodiesLeaveTheSimulation()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Step(10);
        ground.GetComponent<BoxCollider>().Enabled = false;
        s.Step(30);
        Assert.True(box.Transform.Position.Y < 0f, "nothing holds the box up once the ground's collider is off");

        var collider = box.GetComponent<BoxCollider>();
        // Destroys the body component only; its object and collider live on.
        SceneObject.DestroyImmediate(box);
        Assert.Null(collider.AttachedBody); // the collider stays, now static
        // Counts bodies, not static colliders: the box's collider is still there for the ray below
        // to hit.
        Assert.Equal(0, s.Physics.BodyCount);
        // Taken once the body is gone, so any later change would mean that something still moves
        // the collider.
        var y = collider.Transform.Position.Y;
        s.Step(10);
        Assert.Equal(y, collider.Transform.Position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, y + 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void ACopyOfABodyAndItsColliderSimulatesOnItsOwn()
    {
        var s = new PhysicsScene();
        s.Ground();
        var original = s.Box("crate", new Vector3(0, 0.5f, 0), new Vector3(1, 2, 1), mass: 3f);
        original.IsKinematic = true;
        var copy = SceneObject.Instantiate(original.SceneObject);
        copy.Transform.Position = new Vector3(3, 4, 0);
        var body = copy.GetComponent<PhysicsBody>();
        Assert.Equal(3f, body.Mass);
        Assert.Equal(new Vector3(1, 2, 1), copy.GetComponent<BoxCollider>().Size);
        // Changes the copy alone. The original is 2 m tall with its centre at 0.5, so it stands
        // half a metre deep in the ground, and only by staying kinematic does it keep that height.
        body.IsKinematic = false;
        s.Step(100);
        Assert.InRange(copy.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(0.5f, original.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_body_switched_on_again_reuses_its_simulation_body_and_shapes_and_one_destroyed_while_off_leaves()
    {
        var s = new PhysicsScene();
        s.Ground();
        var car = new SceneObject("car");
        car.AddComponent<PhysicsBody>();
        var hull = new SceneObject("hull");
        hull.Transform.SetParent(car.Transform, false);
        var box = hull.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        // A second part off the centre: switched on part by part, the centre of mass moves between them.
        var cab = new SceneObject("cab");
        cab.Transform.SetParent(car.Transform, false);
        cab.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        cab.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        var bodies = s.Physics.Sim.RigidBodies.Count;

        // Switches the car off, lets a step run without it, then switches it on 3 m up and gives
        // it 1.6 s to land. The place is set while it is off, so the kept simulation body has to
        // take it over on return.
        void Relaunch(float x)
        {
            car.SetActive(false);
            s.Step();
            car.Transform.Position = new Vector3(x, 3f, 0);
            car.SetActive(true);
            s.Step(80);
        }

        // The library's own pools grow over the first few switches.
        for (int i = 0; i < 3; i++) Relaunch(2f + i);
        // After the warm-up a further relaunch must allocate nothing, which rules out building a
        // new body or new shapes.
        long allocated = Allocations.Of(() => Relaunch(6f));
        Assert.Equal((bodies, 0L), (s.Physics.Sim.RigidBodies.Count, allocated));
        Assert.Equal(6f, car.Transform.Position.X, 2);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f); // on the ground, with its kept shape

        car.SetActive(false);
        // The car comes back at about 0.5 with a hull now reaching 1 m below its centre, so it
        // starts in the ground and must be pushed up to rest at 1.
        box.Size = new Vector3(1, 2, 1);
        car.SetActive(true);
        s.Step(80);
        Assert.InRange(car.Transform.Position.Y, 0.95f, 1.05f); // resized while off: the new size

        car.SetActive(false);
        SceneObject.DestroyImmediate(car);
        Assert.Equal(bodies - 1, s.Physics.Sim.RigidBodies.Count);
    }

    /// <summary>
    /// The template is hidden before any step, and the car has its own switch off as well, so
    /// showing a copy's root leaves the car hidden. The work of making its simulation body must be
    /// done by then, not when the car first shows.
    /// </summary>
    [Fact]
    public void A_body_hidden_from_its_start_is_made_with_its_copy_and_first_shows_without_building()
    {
        var s = new PhysicsScene();
        s.Ground();
        var template = new SceneObject("crossing");
        var car = new SceneObject("car");
        car.Transform.SetParent(template.Transform, false);
        car.Transform.Position = new Vector3(0, 3f, 0);
        car.AddComponent<PhysicsBody>();
        car.AddComponent<BoxCollider>().Size = Vector3.One;
        var cab = new SceneObject("cab");
        cab.Transform.SetParent(car.Transform, false);
        cab.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        cab.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        car.SetActive(false);
        template.SetActive(false);

        // Measured while it falls, before it lands: what a landing grows is the library's.
        long ShowCopy(out SceneObject copy)
        {
            // The second variable is needed because a lambda cannot capture an out parameter.
            var shown = copy = SceneObject.Instantiate(template);
            shown.SetActive(true);
            s.Step();
            long allocated = Allocations.Of(() =>
            {
                // The measured part: showing the car and its first 0.2 s of falling. The 70 steps
                // after it let it land unmeasured.
                shown.Transform.GetChild(0).SceneObject.SetActive(true);
                s.Step(10);
            });
            s.Step(70);
            return allocated;
        }
        // A first run whose allocations are ignored, since it may fill pools and caches; only the
        // second copy must show at no cost.
        ShowCopy(out var first);
        Assert.InRange(first.Transform.GetChild(0).Position.Y, 0.45f, 0.55f); // woken and fallen, on both its shapes
        SceneObject.DestroyImmediate(first);
        // Counted once the first copy is gone, so the same count after the second shows that a
        // destroyed copy takes its simulation body with it.
        int bodies = s.Physics.Sim.RigidBodies.Count;

        Assert.Equal(0, ShowCopy(out var second));
        Assert.InRange(second.Transform.GetChild(0).Position.Y, 0.45f, 0.55f); // on the ground, on both its shapes
        SceneObject.DestroyImmediate(second);
        Assert.Equal(bodies, s.Physics.Sim.RigidBodies.Count);
    }
}
