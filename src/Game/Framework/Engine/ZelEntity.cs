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

    public bool Has(Type aType) => SceneObject.GetComponent(aType) != null;
    public bool Has<T>() where T : class => SceneObject.GetComponent<T>() != null;

    public Component Get(Type aType) => SceneObject.GetComponent(aType);
    public T Get<T>() where T : class => SceneObject.GetComponent<T>();

    public T Add<T>() where T : Component, new()
    {
        var component = SceneObject.AddComponent<T>();
        EventComponentAdded?.Invoke(this, typeof(T));
        return component;
    }

    public Component Remove(Component aComponent)
    {
        DestroyComponent(aComponent);
        EventComponentRemoved?.Invoke(this, aComponent.GetType());
        return aComponent;
    }

    public T Remove<T>() where T : Component
    {
        var component = SceneObject.GetComponent<T>();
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
