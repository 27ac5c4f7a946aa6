/*
 * Keeps a scene's root objects in order and resolves slash-separated paths by matching the first
 * name against the roots and leaving the remainder to that root's transform.
 */
namespace Lanternfall.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => RootList;

    public Scene(string name) => Name = name;

    /// <summary>
    /// A repeated add is ignored, so the object keeps its first position.
    /// </summary>
    internal void AddRoot(SceneObject obj) { if (!RootList.Contains(obj)) RootList.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => RootList.Remove(obj);

    /// <summary>Finds an object by a path from this scene's roots ("Root/Child").</summary>
    public SceneObject FindByPath(string path) => FindByPath(RootList, path);

    internal static SceneObject FindByPath(IReadOnlyList<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            // A miss under this root doesn't end the search, because root names may repeat: with
            // two roots named A, "A/B" can still find B under the second.
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
