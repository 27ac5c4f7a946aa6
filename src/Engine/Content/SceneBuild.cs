namespace Lanternfall.Engine.Content;

/// <summary>
/// Creates a scene's objects from its document a slice at a time: root trees in order, then every authored
/// field once all objects exist. The objects stay dormant and outside the world until <see cref="Activate"/>.
/// </summary>
internal sealed class SceneBuild
{
    readonly SceneDocument _document;
    readonly ObjectBuilder _builder;
    readonly List<SceneObject> _roots = new();
    int _next;
    bool _fieldsSet;

    public SceneBuild(ContentLibrary library, SceneDocument document)
    {
        _document = document;
        _builder = new ObjectBuilder(library, document.File);
    }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool IsBuilt => _fieldsSet;

    /// <summary>Share of the work done, 0..1.</summary>
    public float Fraction => (_next + (_fieldsSet ? 1 : 0)) / (float)(_document.Roots.Length + 1);

    /// <summary>Builds root trees until about <paramref name="objectBudget"/> objects exist; true when all is built.</summary>
    public bool Step(int objectBudget)
    {
        int start = _builder.ObjectCount;
        while (_next < _document.Roots.Length)
        {
            if (_builder.ObjectCount - start >= objectBudget) return false;
            _roots.Add(_builder.Build(_document.Roots[_next], null, null));
            _next++;
        }
        if (!_fieldsSet)
        {
            // Fields wait for a frame of their own when roots were built in this one, unless the budget allows both.
            if (_builder.ObjectCount - start >= objectBudget) return false;
            _builder.ApplyFields(ReferenceScope.ForScene(_roots));
            _fieldsSet = true;
        }
        return true;
    }

    /// <summary>Puts the built objects into a new scene of the world and wakes them, root by root in file order.</summary>
    public Scene Activate(World world)
    {
        var scene = world.CreateScene(_document.Name);
        foreach (var root in _roots)
        {
            root.MoveToScene(scene);
            scene.AddRoot(root);
        }
        foreach (var root in _roots)
            if (!root.IsDestroyed) world.MakeLive(root);
        return scene;
    }
}
