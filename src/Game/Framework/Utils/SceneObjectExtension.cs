using Lanternfall.Engine;

namespace Zelkova;

/// <summary>Searches over the scene hierarchy of an object.</summary>
public static class SceneObjectExtension
{
    /// <summary>Activates and at once deactivates the object, so its components run their wake-up code once.</summary>
    public static void WakeAndDeactivate(this SceneObject aObject)
    {
        aObject.SetActive(true);
        aObject.SetActive(false);
    }

    /// <summary>True when some ancestor (not the object itself) carries the tag.</summary>
    public static bool IsChildOfTag(this SceneObject aObject, string aTag)
    {
        for (var t = aObject.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.Tag == aTag) return true;
        return false;
    }

    public static bool HasOrIsChildOfTag(this SceneObject aObject, string aTag) => aObject.Tag == aTag || aObject.IsChildOfTag(aTag);

    public static bool IsChildOfComponent<T>(this SceneObject aObject) where T : class
    {
        for (var t = aObject.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() != null) return true;
        return false;
    }

    public static bool HasOrIsChildOfComponent<T>(this SceneObject aObject) where T : class =>
        aObject.GetComponent<T>() != null || aObject.IsChildOfComponent<T>();

    /// <summary>The first T from the object itself up to the root; levels not active in the hierarchy are skipped unless asked.</summary>
    public static T GetComponentInParentExtended<T>(this SceneObject aObject, bool aIncludeInactive = false) where T : class
    {
        for (var t = aObject.Transform; t != null; t = t.Parent)
        {
            if (!aIncludeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every T of the object and its descendants, depth first, without the object's own (first) T.</summary>
    public static List<T> GetOnlyComponentsInChildren<T>(this SceneObject aObject, bool aIncludeInactive = false) where T : class
    {
        var list = aObject.GetComponentsInChildren<T>(aIncludeInactive);
        var own = aObject.GetComponent<T>();
        if (own != null) list.Remove(own);
        return list;
    }

    /// <summary>The first T among the descendants, never the object's own first T.</summary>
    public static T GetOnlyComponentInChildren<T>(this SceneObject aObject, bool aIncludeInactive = false) where T : class
    {
        var first = aObject.GetComponentInChildren<T>(aIncludeInactive);
        if (first == null) return null;
        if (!ReferenceEquals(first, aObject.GetComponent<T>())) return first;
        var all = aObject.GetComponentsInChildren<T>(aIncludeInactive);
        return all.Count > 1 ? all[1] : null;
    }
}
