using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Zelkova;

public delegate void ComponentChangeDelegate(ZelEntity aEntity, Type aComponentType);
public delegate void EntityDelegate(ZelEntity aEntity);

/// <summary>
/// Marks a scene object as an entity of the framework's engine. Entities join only through an explicit
/// <see cref="ZelEngine.AddEntity(ZelEntity)"/> or a hierarchy walk.
/// </summary>
public class ZelEntity : Behaviour
{
    public event ComponentChangeDelegate EventComponentAdded;
    public event ComponentChangeDelegate EventComponentRemoved;
    public event EntityDelegate EventEntityAddedToEngine;
    public event EntityDelegate EventEntityRemovedFromEngine;

    Transform _transform;
    // Components removed through this entity that the engine destroys only at the end of the frame: until then the
    // object still carries them, and a family filling a node in the same frame must not take them.
    readonly List<Component> _removed = new();
    static readonly List<Component> _scratch = new();

    public bool IsAddedToEngine { get; private set; }

    // An entity of an object that has never been active has not woken yet.
    public new Transform Transform => _transform ??= SceneObject.Transform;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    protected override void OnWake() => _transform = SceneObject.Transform;

    public bool Has(Type aType) => Get(aType) != null;
    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>The object's component of that type, leaving out one this entity removed in this frame.</summary>
    public Component Get(Type aType)
    {
        var found = SceneObject.GetComponent(aType);
        if (found == null || !IsRemoved(found)) return found;
        SceneObject.GetComponents(_scratch);
        Component other = null;
        for (int i = 0; i < _scratch.Count && other == null; i++)
            if (aType.IsInstanceOfType(_scratch[i]) && !IsRemoved(_scratch[i])) other = _scratch[i];
        _scratch.Clear();
        return other;
    }

    public T Get<T>() where T : class
    {
        var found = SceneObject.GetComponent<T>();
        return found == null || !IsRemoved(found as Component) ? found : Get(typeof(T)) as T;
    }

    bool IsRemoved(Component aComponent) => _removed.Count > 0 && _removed.Contains(aComponent);

    public T Add<T>() where T : Component, new()
    {
        var component = SceneObject.AddComponent<T>();
        EventComponentAdded?.Invoke(this, typeof(T));
        return component;
    }

    public Component Remove(Component aComponent)
    {
        for (int i = _removed.Count - 1; i >= 0; i--)
            if (_removed[i].IsDestroyed) _removed.RemoveAt(i);
        _removed.Add(aComponent);
        DestroyComponent(aComponent);
        EventComponentRemoved?.Invoke(this, aComponent.GetType());
        return aComponent;
    }

    public T Remove<T>() where T : Component
    {
        var component = Get<T>();
        if (component != null) Remove(component);
        return component;
    }

    /// <summary>Destroys the component through the engine (at the end of the frame).</summary>
    public virtual void DestroyComponent(Component aComponent) => SceneObject.Destroy(aComponent);

    public void OnAddedToEngine()
    {
        IsAddedToEngine = true;
        EventEntityAddedToEngine?.Invoke(this);
    }

    public void OnRemovedFromEngine()
    {
        IsAddedToEngine = false;
        EventEntityRemovedFromEngine?.Invoke(this);
    }
}
