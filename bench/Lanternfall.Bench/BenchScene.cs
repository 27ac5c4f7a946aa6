using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Bench;

/// <summary>Scene pieces the physics and ragdoll benchmarks share.</summary>
static class BenchScene
{
    /// <summary>A static 60 m square of ground whose top is at y = 0.</summary>
    public static SceneObject Ground(string name = "Ground")
    {
        var ground = new SceneObject(name);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        return ground;
    }

    /// <summary>A current world with the shipped content and physics, ready for the shipped characters.</summary>
    public static (World World, ContentLibrary Content) CharacterWorld()
    {
        TypeRegistry.Register(typeof(World).Assembly);
        TypeRegistry.Register(typeof(Ragdoll).Assembly);
        var world = new World();
        world.MakeCurrent();
        var content = world.AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        world.AddModule(new PhysicsWorld());
        return (world, content);
    }
}
