/*
 * Searches the world's scenes in list order and each scene's roots in root order, depth first.
 * Name and path lookups return only active objects, while component searches can include inactive
 * ones. Each call walks the tree afresh, so its cost grows with the number of objects.
 */
namespace Lanternfall.Engine;

/// <summary>Finding objects and components in the loaded scenes.</summary>
public sealed partial class World
{

    public SceneObject Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            foreach (var s in _scenes)
            {
                var o = s.FindByPath(nameOrPath);
                // An inactive match is passed over and the search moves on to the next scene.
                if (o != null && o.ActiveInHierarchy) return o;
            }
            return null;
        }
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
            {
                var found = FindByName(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject FindByName(SceneObject obj, string name)
    {
        // An inactive object can't have active descendants, so its whole subtree is skipped.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.ChildList)
        {
            var found = FindByName(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public T FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Results from every scene gather in one list, in scene, root and depth-first order.
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}
