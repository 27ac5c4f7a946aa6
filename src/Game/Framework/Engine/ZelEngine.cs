using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Zelkova;

/// <summary>
/// The framework's engine: the root scenario "Systems", the entities added so far and the families over them.
/// Its state belongs to the running world: when a different <see cref="World"/> becomes current the engine starts
/// afresh, so one process can run several games (tests, headless runs) without leftovers.
/// </summary>
public static class ZelEngine
{
    static Dictionary<Type, IFamily> _families;
    static List<IFamily> _familyList;
    static List<ZelEntity> _entities;
    // The entities whose family hooks are running in AddEntity (a hook may add another), and which a hook removed.
    static ZelJoinStack<ZelEntity> _joining;
    static ZelScenario _scenario;
    static World _world;
    static bool _created;
    static int _generation;

    static readonly ComponentChangeDelegate _onComponentAdded = OnComponentAdded;
    static readonly ComponentChangeDelegate _onComponentRemoved = OnComponentRemoved;

    /// <summary>Bumped whenever the engine starts afresh; scenarios that add themselves on first use compare it.</summary>
    public static int Generation { get { EnsureState(); return _generation; } }

    public static ZelScenario Scenario
    {
        get { EnsureState(); return _scenario; }
        set { EnsureState(); _scenario = value; }
    }

    public static IReadOnlyList<ZelEntity> Entities { get { EnsureState(); return _entities; } }

    static void EnsureState()
    {
        var world = World.Current;
        if (_created && ReferenceEquals(world, _world)) return;
        _world = world;
        _created = true;
        _families = new Dictionary<Type, IFamily>();
        _familyList = new List<IFamily>();
        _entities = new List<ZelEntity>();
        _joining = new ZelJoinStack<ZelEntity>();
        _scenario = new ZelScenario("Systems");
        _generation++;
    }

    // ---- systems (the root scenario) -----------------------------------------------------------

    public static ISystem Add(ISystem aSystem, int aPriority = 0) => Scenario.Add(aSystem, aPriority);
    public static T Add<T>(int aPriority = 0) where T : ISystem, new() => Scenario.Add<T>(aPriority);
    public static ISystem Remove(ISystem aSystem) => Scenario.Remove(aSystem);
    public static T Remove<T>() where T : class => Scenario.Remove<T>();
    public static T Get<T>() where T : class => Scenario.Get<T>();

    public static void Initialize() => Scenario.Initialize();
    public static void Deinitialize() => Scenario.Deinitialize();
    public static void Execute() => Scenario.Execute();
    public static void ExecuteFixed() => Scenario.ExecuteFixed();
    public static void Cleanup() => Scenario.Cleanup();
    public static void Disable() => Scenario.Disable();
    public static void Enable() => Scenario.Enable();
    public static void Reset() => Scenario.Reset();

    // ---- entities -------------------------------------------------------------------------------

    public static void AddEntity(ZelEntity aEntity)
    {
        EnsureState();
        // A second add would subscribe twice and list the entity twice (also one made while its first is under way;
        // after a hook removed it, adding it again is a request of its own).
        if (aEntity.IsAddedToEngine && _entities.Contains(aEntity) || _joining.IsJoining(aEntity)) return;
        // Each hook is guarded: a throwing node-added handler costs that call only, so the entity still joins
        // every other family and the entities after it in a level still join the engine.
        // A node-added handler may remove the entity it is told of, or one whose add is still running further out:
        // that entity then joins no further family nor the engine.
        _joining.Begin(aEntity);
        bool removed;
        try
        {
            for (int i = 0; i < _familyList.Count && !_joining.InnermostRemoved; i++)
                ZelGuard.Run(static a => a.Family.EntityAdded(a.Entity), (Family: _familyList[i], Entity: aEntity), aEntity, "entity added");
        }
        finally { removed = _joining.End(); }
        if (removed) return;
        aEntity.EventComponentAdded += _onComponentAdded;
        aEntity.EventComponentRemoved += _onComponentRemoved;
        _entities.Add(aEntity);
        ZelGuard.Run(static e => e.OnAddedToEngine(), aEntity, aEntity, "added to engine");
    }

    public static void RemoveEntity(ZelEntity aEntity)
    {
        EnsureState();
        if (_joining.MarkRemoved(aEntity))
        {
            for (int i = 0; i < _familyList.Count; i++)
                ZelGuard.Run(static a => a.Family.EntityRemoved(a.Entity), (Family: _familyList[i], Entity: aEntity), aEntity, "entity removed");
            return;
        }
        if (!_entities.Contains(aEntity)) return;
        // Guarded like AddEntity: a throwing node-removed handler must not keep the entity (soon destroyed with its
        // level) in the engine, nor keep the entities after it in a level from leaving.
        for (int i = 0; i < _familyList.Count; i++)
            ZelGuard.Run(static a => a.Family.EntityRemoved(a.Entity), (Family: _familyList[i], Entity: aEntity), aEntity, "entity removed");
        aEntity.EventComponentAdded -= _onComponentAdded;
        aEntity.EventComponentRemoved -= _onComponentRemoved;
        _entities.Remove(aEntity);
        ZelGuard.Run(static e => e.OnRemovedFromEngine(), aEntity, aEntity, "removed from engine");
    }

    public static void AddEntity(SceneObject aObject, bool aIncludeChildren) => AddEntity(aObject.Transform, aIncludeChildren);

    /// <summary>Adds the object's entity and, when asked, its children's; an inactive object or one without an entity ends the descent.</summary>
    public static void AddEntity(Transform aTransform, bool aIncludeChildren)
    {
        if (!aTransform.SceneObject.ActiveSelf) return;
        var entity = aTransform.SceneObject.GetComponent<ZelEntity>();
        if (entity == null) return;
        AddEntity(entity);
        if (!aIncludeChildren) return;
        var children = aTransform.Children;
        for (int i = 0; i < children.Count; i++) AddEntity(children[i], true);
    }

    public static void AddEntitiesFromHierarchy(string aName)
    {
        var found = SceneObject.Find(aName);
        A.Assert(found == null, "Can't find `" + aName + "` object on scene.");
        if (found != null) AddEntitiesFromHierarchy(found.Transform);
    }

    /// <summary>Adds the entities below <paramref name="aParent"/> (not its own); inactive children are skipped with their subtrees.</summary>
    public static void AddEntitiesFromHierarchy(Transform aParent)
    {
        var children = aParent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var entity = child.SceneObject.GetComponent<ZelEntity>();
            if (entity != null) AddEntity(entity);
            if (child.ChildCount > 0) AddEntitiesFromHierarchy(child);
        }
    }

    public static void RemoveEntitiesFromHierarchy(string aName)
    {
        var found = SceneObject.Find(aName);
        A.Assert(found == null, "Can't find `" + aName + "` object on scene.");
        if (found != null) RemoveEntitiesFromHierarchy(found.Transform);
    }

    public static void RemoveEntitiesFromHierarchy(Transform aParent)
    {
        var children = aParent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var entity = child.SceneObject.GetComponent<ZelEntity>();
            if (entity != null) RemoveEntity(entity);
            if (child.ChildCount > 0) RemoveEntitiesFromHierarchy(child);
        }
    }

    // ---- families -------------------------------------------------------------------------------

    /// <summary>The node list of T, made on first request with a node for every entity added so far.</summary>
    public static ZelNodeList<T> GetNodes<T>() where T : ZelNode, new()
    {
        EnsureState();
        if (_families.TryGetValue(typeof(T), out var existing)) return ((IFamily<T>)existing).Nodes;
        var family = new ZelFamily<T>();
        _families[typeof(T)] = family;
        _familyList.Add(family);
        for (int i = 0; i < _entities.Count; i++) family.AddEntity(_entities[i]);
        return family.Nodes;
    }

    /// <summary>Drops the family of T; the argument is not used.</summary>
    public static void ReleaseNodes<T>(ZelNodeList<T> aNodes) where T : ZelNode
    {
        EnsureState();
        if (_families.Remove(typeof(T), out var family)) _familyList.Remove(family);
    }

    public static void OnComponentAdded(ZelEntity aEntity, Type aComponentType)
    {
        for (int i = 0; i < _familyList.Count; i++) _familyList[i].ComponentAdded(aEntity, aComponentType);
    }

    public static void OnComponentRemoved(ZelEntity aEntity, Type aComponentType)
    {
        for (int i = 0; i < _familyList.Count; i++) _familyList[i].ComponentRemoved(aEntity, aComponentType);
    }
}
