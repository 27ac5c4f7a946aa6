using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Zelkova;

/// <summary>
/// One pool: a stack of inactive objects made from a template. An empty pool may grow (up to its capacity,
/// counting the initial fill); the stack reuses its slots and never shrinks.
/// </summary>
public sealed class ZelPoolContainer
{
    public string name;
    readonly List<ZelPoolable> _objects = new();
    readonly SceneObject _sampleTemplate;
    readonly Transform _parent;
    int _currentIndex = -1;
    readonly bool _isGrow;
    readonly bool _isLimitCapactiy;
    readonly int _maxCapacity;

    /// <summary>Objects this pool has instantiated, the initial fill included.</summary>
    public int GrowCount { get; private set; }

    /// <summary>Objects waiting in the pool.</summary>
    public int AvailableCount => _currentIndex + 1;

    public ZelPoolContainer(ZelPoolPreset.Item aSource, Transform aParent)
    {
        name = aSource.template.Name;
        _sampleTemplate = aSource.template;
        _parent = aParent;
        _isGrow = aSource.isGrow;
        _isLimitCapactiy = aSource.isLimitCapacity;
        _maxCapacity = aSource.maxCapacity;
        for (int i = 0; i < aSource.initialSize; i++) Add(Populate());
    }

    public ZelPoolable Get()
    {
        DropDestroyed();
        ZelPoolable poolable;
        if (_currentIndex < 0)
        {
            if (!_isGrow || (_isLimitCapactiy && GrowCount >= _maxCapacity)) return null;
            poolable = Populate();
            if (poolable == null) return null;
        }
        else
        {
            poolable = _objects[_currentIndex];
            _objects[_currentIndex] = null;
            _currentIndex--;
        }
        poolable.IsInPool = false;
        poolable.ExtractedFromPool();
        // An extraction callback that returned it: the object is the pool's again, not the caller's.
        return poolable.IsInPool ? null : poolable;
    }

    // A waiting object can be destroyed under the pool (its holder unloaded with a level): it is dropped here,
    // the one way out of the stack, so it is never handed out.
    void DropDestroyed()
    {
        while (_currentIndex >= 0 && IsGone(_objects[_currentIndex]))
        {
            _objects[_currentIndex] = null;
            _currentIndex--;
        }
    }

    static bool IsGone(ZelPoolable aPoolable) => aPoolable.IsDestroyed || aPoolable.SceneObject.IsDestroyed;

    public T Get<T>() where T : class => Get()?.GetComponent<T>();

    public void Add(ZelPoolable aPoolable)
    {
        if (aPoolable == null)
        {
            A.Editor.Warning("Can't add object into pool because it is null!", this);
            return;
        }
        // A second return would put the object on the stack twice and hand it out to two callers.
        if (aPoolable.IsInPool)
        {
            A.Warning("Object `" + aPoolable.Name + "` is already in the pool `" + name + "`; the second return is ignored.", this);
            return;
        }
        aPoolable.IsInPool = true;
        aPoolable.ReturnedToPool();
        _currentIndex++;
        if (_currentIndex < _objects.Count) _objects[_currentIndex] = aPoolable;
        else _objects.Add(aPoolable);
    }

    public ZelPoolable Populate()
    {
        GrowCount++;
        var copy = SceneObject.Instantiate(_sampleTemplate);
        copy.Name = _sampleTemplate.Name;
        var poolable = copy.GetComponent<ZelPoolable>();
        if (poolable == null)
        {
            A.Editor.Warning("The component `ZelPoolable` is missing on the template of `" + copy.Name + "`.", this);
            // Nothing can hand the copy back: it would stay in the scene, one more on every call.
            SceneObject.Destroy(copy);
            return null;
        }
        poolable.Pool = this;
        if (_parent != null && !_parent.IsDestroyed) copy.Transform.SetParent(_parent, false);
        return poolable;
    }

    /// <summary>Whether the object on top of the stack carries a T (an empty pool is filled once to find out).</summary>
    public bool Has<T>() where T : class
    {
        DropDestroyed();
        if (_currentIndex < 0) Add(Populate());
        if (_currentIndex < 0) return false;
        return _objects[_currentIndex].GetComponent<T>() != null;
    }

    public override string ToString() => "ZelPoolContainer " + name;
}
