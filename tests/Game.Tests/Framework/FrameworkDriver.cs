using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework;

/// <summary>Drives the framework's engine from the world's frame and physics-step callbacks, like the game's bootstrap.</summary>
public sealed class FrameworkDriver : Behaviour
{
    public int PhysicsSteps;
    public int Frames;

    protected override void OnFrame()
    {
        Frames++;
        ZelEngine.Execute();
    }

    protected override void OnPhysicsStep()
    {
        PhysicsSteps++;
        ZelEngine.ExecuteFixed();
    }

    /// <summary>A fresh world with a driver; frames of 0.02 s run exactly one physics step each.</summary>
    public static (World World, FrameworkDriver Driver) Start()
    {
        var world = new World();
        var driver = new SceneObject("Driver").AddComponent<FrameworkDriver>();
        return (world, driver);
    }
}
