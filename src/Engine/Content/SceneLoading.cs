namespace Lanternfall.Engine.Content;

/// <summary>Priority game code asks for its background loading; our loader parses on the thread pool either way.</summary>
public enum LoadingPriority { Low, BelowNormal, Normal, High }

/// <summary>Scene management of the current world, for game code: additive loads, unloads, the active scene.</summary>
public static class SceneLoading
{
    static ContentLibrary Library => ContentLibrary.Current ?? throw new InvalidOperationException("The world has no content library.");

    /// <summary>Recorded for callers that set it; loading runs at the thread pool's priority.</summary>
    public static LoadingPriority BackgroundPriority { get; set; } = LoadingPriority.Normal;

    /// <summary>Loads a scene next to the loaded ones. With activation held back it stops at 0.9 until allowed.</summary>
    public static SceneLoadOperation LoadAdditiveAsync(string sceneName, bool allowActivation = true)
    {
        var op = Library.LoadSceneAsync(sceneName);
        op.AllowActivation = allowActivation;
        return op;
    }

    /// <summary>Unloads the loaded scene of that name; a name that is not loaded completes at once with nothing to do.</summary>
    public static SceneOperation UnloadAsync(string sceneName)
    {
        var scene = World.Current.GetScene(sceneName);
        if (scene == null) return SceneUnloadOperation.Nothing(sceneName);
        return Library.UnloadSceneAsync(scene);
    }

    public static Scene GetSceneByName(string sceneName) => World.Current.GetScene(sceneName);

    public static bool SetActiveScene(string sceneName)
    {
        var scene = World.Current.GetScene(sceneName);
        if (scene == null) return false;
        World.Current.ActiveScene = scene;
        return true;
    }
}
