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
        if (obj == null)
        {
            A.Error("No object was made from the resource path `" + aPath + "`: " + MissingFile(aPath) + " does not exist.", "[ObjectFactory]");
            return null;
        }
        return obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>(true);
    }

    /// <summary>Destroys a screen's view and empties its slot, so a second teardown (or one before any view) is harmless.</summary>
    public static void DestroyView<T>(ref T aView) where T : UIElement
    {
        if (aView != null) SceneObject.Destroy(aView.SceneObject);
        aView = null;
    }

    static string MissingFile(string aPath) => ContentLibrary.Current?.ShowResourceFile(aPath) ?? aPath;

    /// <summary>
    /// A screen's view, the way every screen controller makes it: from "UI/" + name + "View/" + name + "View" under
    /// the UI root, stretched over the root 10 units past each edge, and hidden until the screen shows.
    /// </summary>
    public static T CreateScreenView<T>(string aScreenName, UIRoot aUiRoot) where T : UIElement
    {
        string path = "UI/" + aScreenName + "View/" + aScreenName + "View";
        // The screen cannot work without its view; the bootstrap shows this on the cover.
        var view = Create<T>(path, aUiRoot.Transform)
            ?? throw new ContentException(MissingFile(path), $"the view template of the {aScreenName} screen does not exist (or has no {typeof(T).Name})");
        view.SetAnchor(aUiRoot.SceneObject, -10, 10, 10, -10);
        view.Active = false;
        return view;
    }
}
