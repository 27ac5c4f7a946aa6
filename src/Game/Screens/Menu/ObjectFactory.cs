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
        var found = obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>(true);
        if (found != null) return found;
        // A template without the part its caller works through would fail later with no file named.
        SceneObject.Destroy(obj);
        throw new ContentException(MissingFile(aPath), $"the template has no {typeof(T).Name}, which it is made for");
    }

    /// <summary>
    /// A view the game cannot do without: its template must exist and have a T; a <see cref="ContentException"/>
    /// naming the file otherwise (the bootstrap shows it on the cover).
    /// </summary>
    public static T CreateView<T>(string aPath, Transform aParent) where T : class =>
        Create<T>(aPath, aParent) ?? throw new ContentException(MissingFile(aPath), "the view template does not exist");

    /// <summary>
    /// The T of <paramref name="aCopy"/>, a copy of <paramref name="aTemplate"/> made by <paramref name="aOwner"/>;
    /// when the template has none, an error naming its file and the copy is removed, so the caller leaves it out.
    /// </summary>
    public static T PartOf<T>(SceneObject aCopy, SceneObject aTemplate, string aOwner) where T : Component
    {
        var part = aCopy.GetComponent<T>();
        if (part != null) return part;
        A.Error($"{aTemplate.SourceFile ?? "(made in code)"}: the template \"{aTemplate.Name}\" of {aOwner} has no {typeof(T).Name}; it is left out.", "[ObjectFactory]");
        SceneObject.Destroy(aCopy);
        return null;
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
            ?? throw new ContentException(MissingFile(path), $"the view template of the {aScreenName} screen does not exist");
        view.SetAnchor(aUiRoot.SceneObject, -10, 10, 10, -10);
        view.Active = false;
        return view;
    }
}
