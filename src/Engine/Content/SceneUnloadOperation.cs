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

    SceneUnloadOperation(string sceneName) : base(sceneName) { }

    /// <summary>An unload with nothing to remove: already done.</summary>
    internal static SceneUnloadOperation Nothing(string sceneName)
    {
        var op = new SceneUnloadOperation(sceneName);
        op.Finish();
        return op;
    }

    internal override bool Pump()
    {
        if (IsDone) return true;
        if (Scene is { IsLoaded: true }) _world.UnloadScene(Scene);
        Finish();
        return true;
    }
}
