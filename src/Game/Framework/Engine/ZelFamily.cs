using System.Linq.Expressions;
using System.Reflection;

namespace Zelkova;

/// <summary>
/// Keeps one node per entity that carries a component for every member of the node type T.
/// Member setters are compiled once per node type, so adding an entity does no reflection.
/// </summary>
public sealed class ZelFamily<T> : IFamily<T> where T : ZelNode, new()
{
    readonly ZelNodeList<T> _nodes = new();
    readonly Dictionary<ZelEntity, T> _entities = new();
    readonly Dictionary<Type, Action<T, object>> _components;
    readonly ZelNodePool<T> _pool;

    public ZelFamily(ZelNodePool<T> aPool = null)
    {
        _pool = aPool ?? new ZelNodePool<T>();
        _components = MemberSetters.Value;
        _nodes.NodeReleased = _pool.Add;
    }

    public ZelNodeList<T> Nodes => _nodes;

    public bool Contains(ZelEntity aEntity) => _entities.ContainsKey(aEntity);

    public void AddEntity(ZelEntity aEntity)
    {
        foreach (var type in _components.Keys)
            if (!IsEntityType(type) && !aEntity.Has(type)) return;

        var node = _pool.Get();
        _entities[aEntity] = node;
        foreach (var (type, set) in _components)
            set(node, IsEntityType(type) ? aEntity : aEntity.Get(type));
        _nodes.Add(node);
    }

    public void RemoveEntity(ZelEntity aEntity)
    {
        if (!_entities.Remove(aEntity, out var node)) return;
        _nodes.Remove(node);
    }

    public void ComponentAdded(ZelEntity aEntity, Type aComponentType)
    {
        if (!_entities.ContainsKey(aEntity)) AddEntity(aEntity);
    }

    public void ComponentRemoved(ZelEntity aEntity, Type aComponentType)
    {
        if (_entities.ContainsKey(aEntity) && IsMemberType(aComponentType)) RemoveEntity(aEntity);
    }

    public void EntityAdded(ZelEntity aEntity)
    {
        if (!_entities.ContainsKey(aEntity)) AddEntity(aEntity);
    }

    public void EntityRemoved(ZelEntity aEntity)
    {
        if (_entities.ContainsKey(aEntity)) RemoveEntity(aEntity);
    }

    bool IsMemberType(Type aComponentType)
    {
        foreach (var type in _components.Keys)
            if (type.IsAssignableFrom(aComponentType)) return true;
        return false;
    }

    static bool IsEntityType(Type type) => typeof(ZelEntity).IsAssignableFrom(type);

    // Every public property of the node type, the inherited Entity included, keyed by its type. Members that share
    // a type share one setter that fills them all (a ZelEntity member and Entity, or two members of one component).
    static readonly Lazy<Dictionary<Type, Action<T, object>>> MemberSetters = new(() =>
    {
        var map = new Dictionary<Type, Action<T, object>>();
        foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite) continue;
            var node = Expression.Parameter(typeof(T), "node");
            var value = Expression.Parameter(typeof(object), "value");
            var body = Expression.Assign(Expression.Property(node, p), Expression.Convert(value, p.PropertyType));
            var setter = Expression.Lambda<Action<T, object>>(body, node, value).Compile();
            map[p.PropertyType] = map.TryGetValue(p.PropertyType, out var earlier) ? earlier + setter : setter;
        }
        return map;
    });
}
