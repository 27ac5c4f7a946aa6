namespace Lanternfall.Engine;

/// <summary>A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new(4);
    bool _activeSelf = true;
    internal bool ActiveCached;
    /// <summary>Dormant objects are being built (loading, templates) and are not live yet.</summary>
    internal bool Dormant;

    string _name;

    public string Name
    {
        get => _name;
        set { if (_name == value) return; _name = value; Transform?.HierarchyChanged(); }
    }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    /// <summary>The content file the object is written in, as messages show it ("content/scenes/Start.json"); null when made in code.</summary>
    public string SourceFile { get; internal set; }

    /// <summary>The names from the root down ("Canvas/Lobby/Play"), for messages.</summary>
    public string HierarchyPath => Transform.Parent == null ? Name : Transform.Parent.SceneObject.HierarchyPath + "/" + Name;

    /// <summary>Creates a live object at the root of the world's active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, World.Current?.ActiveScene, dormant: false) { }

    internal SceneObject(string name, Scene scene, bool dormant)
    {
        _name = name;
        Dormant = dormant;
        Transform = new Transform { SceneObject = this };
        ComponentList.Add(Transform);
        if (scene != null) scene.AddRoot(this);
        Scene = scene;
        ActiveCached = !dormant;
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveCached;
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Changes the self-active flag; callbacks of the objects whose hierarchy state changes run now.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.Current.RefreshActive(this);
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal bool ComputeActive() =>
        _activeSelf && !Dormant && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveCached);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform.");
        var c = (Component)Activator.CreateInstance(type);
        c.SceneObject = this;
        ComponentList.Add(c);
        Transform.HierarchyChanged();
        if (ActiveCached) World.Current.ActivateComponent(c);
        return c;
    }

    /// <summary>Adds an already made component while the object is being built (content loading, cloning).</summary>
    internal void AttachBuilt(Component c)
    {
        c.SceneObject = this;
        ComponentList.Add(c);
        Transform.HierarchyChanged();
    }

    public T GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>The first T on this object or below, depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveCached) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveCached) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.SceneObject.ActiveCached) t.SceneObject.GetComponents(list);
        return list;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.ChildList) child.SceneObject.MoveToScene(scene);
    }

    /// <summary>Finds an active object by name in the loaded scenes (a path "A/B" walks children).</summary>
    public static SceneObject Find(string name) => World.Current.Find(name);

    public static T FindFirst<T>(bool includeInactive = false) where T : class => World.Current.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);

    /// <summary>Copies an object or a template with its subtree; see <see cref="ObjectCloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform parent = null, bool worldPositionStays = false)
        => World.Current.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) { if (obj != null) World.Current.QueueDestroy(obj); }
    public static void Destroy(Component component) { if (component != null) World.Current.QueueDestroy(component); }
    public static void DestroyImmediate(SceneObject obj) { if (obj != null) World.Current.DestroyNow(obj); }
    public static void DestroyImmediate(Component component) { if (component != null) World.Current.DestroyNow(component); }

    public override string ToString() => Name;
}
