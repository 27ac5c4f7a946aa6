namespace Lanternfall.Engine.Content;

/// <summary>
/// What object paths in a file are relative to: a template's root ("." is the root, "Panel/Button" below it)
/// or a scene's roots ("Root/Child").
/// </summary>
internal sealed class ReferenceScope
{
    readonly SceneObject _root;
    readonly IReadOnlyList<SceneObject> _roots;

    ReferenceScope(SceneObject root, IReadOnlyList<SceneObject> roots) { _root = root; _roots = roots; }

    public static ReferenceScope ForTemplate(SceneObject root) => new(root, null);
    public static ReferenceScope ForScene(IReadOnlyList<SceneObject> roots) => new(null, roots);

    public SceneObject Find(string path)
    {
        if (_root != null)
        {
            if (path == "." || path.Length == 0) return _root;
            return _root.Transform.Find(path)?.SceneObject;
        }
        return Scene.FindByPath(_roots, path);
    }
}
