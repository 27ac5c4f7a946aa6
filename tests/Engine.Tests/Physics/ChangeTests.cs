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
        target.SceneObject.Layer = PhysicsLayers.IgnoreRaycast;
        s.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, Physics.AllLayers));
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
        SceneObject.DestroyImmediate(box);
        Assert.Null(collider.AttachedBody); // the collider stays, now static
        Assert.Equal(0, s.Physics.BodyCount);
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
        body.IsKinematic = false;
        s.Step(100);
        Assert.InRange(copy.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(0.5f, original.Transform.Position.Y, 3);
    }
}
