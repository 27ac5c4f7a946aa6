using Lanternfall.Engine;

namespace Zelkova;

/// <summary>The component every pooled template carries: hands its object back to the pool it came from.</summary>
public class ZelPoolable : Behaviour
{
    public delegate void PoolDelegate();

    public event PoolDelegate EventExtractedFromPool;
    public event PoolDelegate EventPlacedToPool;

    PoolDelegate _extractedCallback;
    PoolDelegate _returnedCallback;

    /// <summary>The owning container; none when no pool made this object.</summary>
    [NotAuthored] public ZelPoolContainer Pool;

    /// <summary>True while the object waits in its pool's stack.</summary>
    public bool IsInPool { get; internal set; }

    public ZelPoolable ReturnToPool()
    {
        if (Pool == null)
        {
            A.Editor.Warning("Object `" + Name + "` is not polled and trying to returning to the pool.");
            return this;
        }
        Pool.Add(this);
        return this;
    }

    /// <summary>A one-shot callback for the next extraction; replaces one that has not run yet.</summary>
    public ZelPoolable OnExtracted(PoolDelegate aCallback)
    {
        _extractedCallback = aCallback;
        return this;
    }

    /// <summary>A one-shot callback for the next return; replaces one that has not run yet.</summary>
    public ZelPoolable OnReturned(PoolDelegate aCallback)
    {
        _returnedCallback = aCallback;
        return this;
    }

    public void ExtractedFromPool()
    {
        var callback = _extractedCallback;
        _extractedCallback = null;
        callback?.Invoke();
        EventExtractedFromPool?.Invoke();
        if (!IsInPool) SceneObject.SetActive(true);
    }

    public void ReturnedToPool()
    {
        var callback = _returnedCallback;
        _returnedCallback = null;
        callback?.Invoke();
        EventPlacedToPool?.Invoke();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => Pool = null;
}
