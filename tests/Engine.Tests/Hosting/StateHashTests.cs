/*
 * Checks that a world's state hash depends on its state alone: two worlds built alike hash the
 * same, and one small change to a pose, a switch or a velocity gives another hash. Build makes the
 * same scene on every call, and the test hashes it before and after a single named change.
 */
using System.Numerics;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Hosting;

public class StateHashTests
{
    /// <summary>A root with a moving body and a plain object below it, one physics step in.</summary>
    static (World World, PhysicsBody Body, SceneObject Lamp) Build()
    {
        var world = new World();
        world.AddModule(new PhysicsWorld());
        var root = new SceneObject("root");
        var child = new SceneObject("crate");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<BoxCollider>();
        var body = child.AddComponent<PhysicsBody>();
        var lamp = new SceneObject("lamp");
        lamp.Transform.SetParent(root.Transform, false);
        // Gravity goes off before the step, so the crate is still at the origin when the hash is
        // taken.
        body.UseGravity = false;
        world.RunFrame(0.02);
        // Set after the only step, so the velocity is held as state but has not moved anything.
        body.Velocity = new Vector3(0, 0, 1);
        return (world, body, lamp);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("active")]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("reversed velocity")] // only the sign bit differs
    public void The_hash_is_the_same_for_equal_worlds_and_changes_with_each_part_of_the_state(string change)
    {
        var (world, body, lamp) = Build();
        ulong before = StateHash.Of(world);
        // A second, separate world must match, so nothing tied to one instance may enter the hash.
        Assert.Equal(before, StateHash.Of(Build().World));

        var t = body.Transform;
        switch (change)
        {
            // The crate's Z is 0, so a change as small as 1e-6 is not lost to float rounding.
            case "position": t.LocalPosition += new Vector3(0, 0, 1e-6f); break;
            case "rotation": t.LocalRotation = Rotations.FromEuler(0, 0.01f, 0); break;
            case "active": lamp.SetActive(false); break;
            case "velocity": body.Velocity += new Vector3(0, 1e-5f, 0); break;
            case "angular velocity": body.AngularVelocity = new Vector3(0, 1e-5f, 0); break;
            case "reversed velocity": body.Velocity = -body.Velocity; break;
        }
        Assert.NotEqual(before, StateHash.Of(world));
    }
}
