namespace Lanternfall.Engine.Content;

/// <summary>
/// A scene load or unload in progress, advanced by the world's frame (see <see cref="ContentLibrary"/>).
/// Every property changes and every notification arrives on the main thread.
/// </summary>
public abstract class SceneOperation
{
    Action<SceneOperation> _completed;

    protected SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>The loaded scene once done (for an unload, the scene that was removed).</summary>
    public Scene Scene { get; protected set; }
    /// <summary>0..1; a load waits at 0.9 while <see cref="AllowActivation"/> is false.</summary>
    public float Progress { get; protected set; }
    public bool IsDone { get; private set; }
    /// <summary>Why the operation failed, or null. A failed operation is done and leaves nothing in the world.</summary>
    public ContentException Error { get; private set; }
    /// <summary>False holds back the last step: the objects exist but stay dormant until it is set.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>Raised once when done (also on failure); subscribing to a finished operation calls back at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Advances the operation by one frame's slice; true once it is done.</summary>
    internal abstract bool Pump();

    protected void Finish()
    {
        Progress = 1f;
        Complete();
    }

    protected void Fail(ContentException error)
    {
        Error = error;
        EngineLog.Error(error.Message);
        Complete();
    }

    void Complete()
    {
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks == null) return;
        foreach (Action<SceneOperation> callback in callbacks.GetInvocationList())
        {
            try { callback(this); }
            catch (Exception e) { EngineLog.Exception(e, this); }
        }
    }

    public override string ToString() => $"{GetType().Name} {SceneName} {Progress:0.00}";
}
