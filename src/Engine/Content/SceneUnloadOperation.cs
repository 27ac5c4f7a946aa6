namespace Lanternfall.Engine.Content;

/// <summary>Removes every object of a scene on the next frame of the world and forgets the scene.</summary>
public sealed class SceneUnloadOperation : SceneOperation
{
    readonly World _world;

    internal SceneUnloadOperation(World world, Scene scene) : base(scene.Name)
    {
        _world = world;
        Scene = scene;
    }

    internal override bool Pump()
    {
        if (IsDone) return true;
        if (Scene.IsLoaded) _world.UnloadScene(Scene);
        Finish();
        return true;
    }
}
