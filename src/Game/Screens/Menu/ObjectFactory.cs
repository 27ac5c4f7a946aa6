using Lanternfall.Engine;
using Lanternfall.Engine.Content;
using Zelkova;

namespace Kettlebay;

/// <summary>Makes views (and other objects) from resource templates.</summary>
public static class ObjectFactory
{
    /// <summary>
    /// Instantiates the template at <paramref name="aPath"/> under <paramref name="aParent"/> (keeping its local
    /// placement) and returns its T: the root's, or else the first one among its descendants.
    /// </summary>
    public static T Create<T>(string aPath, Transform aParent = null) where T : class
    {
        var library = ContentLibrary.Current;
        SceneObject obj = library != null && library.ResourceExists(aPath) ? library.Instantiate(aPath, aParent) : null;
        A.Assert(obj == null, "No object was made from the resource path `" + aPath + "`.", "[ObjectFactory]");
        if (obj == null) return null;
        return obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>(true);
    }
}
