using System.Collections.Concurrent;
using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>
/// The content of one world: assets and templates by resource path (cached), scenes by name. It is an engine
/// module, so the world's frame advances asynchronous scene operations; <see cref="Current"/> is the library of
/// the current world. Nothing is read before it is asked for.
/// </summary>
public sealed class ContentLibrary : EngineModule
{
    readonly ContentFiles _files;
    readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    readonly HashSet<string> _templatesBuilding = new(StringComparer.Ordinal);
    // Template files parsed ahead by background scene loads, taken by the main thread when it builds them.
    readonly ConcurrentDictionary<string, JsonDocument> _parsedAhead = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, byte> _builtTemplates = new(StringComparer.Ordinal);
    readonly List<SceneOperation> _operations = new();
    readonly List<SceneOperation> _pumping = new();

    public ContentLibrary(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content folder \"{root}\" does not exist");
        _files = new ContentFiles(root);
    }

    /// <summary>The library of the current world, or null when it has none.</summary>
    public static ContentLibrary Current => World.Current?.GetModule<ContentLibrary>();

    /// <summary>The content folder (holding scenes/ and resources/).</summary>
    public string Root => _files.Root;

    /// <summary>About this many objects are created per frame by asynchronous loads (whole root trees at a time).</summary>
    public int ObjectsPerFrame { get; set; } = 256;

    bool? _waitForParsing;

    /// <summary>
    /// When true a load waits for its background parse on the first frame after it starts, so it takes the same
    /// frames on every run. Unless set, it is true in headless worlds.
    /// </summary>
    public bool WaitForParsing
    {
        get => _waitForParsing ?? World?.Application.IsHeadless ?? false;
        set => _waitForParsing = value;
    }

    // Scene operations run before the other modules animate, so tweens and animators see new objects this frame.
    public override int Order => -1000;

    /// <summary>
    /// The "content" folder next to the program (a published build) or else the first one found walking up from
    /// the program's folder (a build in the repository).
    /// </summary>
    public static string FindRoot() => FindRoot(AppContext.BaseDirectory);

    public static string FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "resources")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder (with scenes/ or resources/) above {start}");
    }

    // ---- assets -------------------------------------------------------------------------

    public bool ResourceExists(string resourcePath) => _files.ResourceExists(resourcePath);

    /// <summary>The file of a resource as messages show it ("content/resources/UI/LobbyView/LobbyView.json").</summary>
    public string ShowResourceFile(string resourcePath)
    {
        try { return _files.Show(_files.ResourcePath(resourcePath)); }
        catch (ContentException) { return $"resource path \"{resourcePath}\""; }
    }

    public T Load<T>(string resourcePath) where T : Asset => (T)Load(resourcePath, typeof(T));

    public Asset Load(string resourcePath) => Load(resourcePath, typeof(Asset));

    /// <summary>The asset at a resource path, loaded once; a missing file or one of another type is an error.</summary>
    public Asset Load(string resourcePath, Type type)
    {
        if (_assets.TryGetValue(resourcePath, out var cached))
            return type.IsInstanceOfType(cached) ? cached
                : throw new ContentException(null, $"asset \"{resourcePath}\" is a {cached.GetType().Name}, not a {type.Name}");
        if (!_files.ResourceExists(resourcePath)) throw new ContentException(null, $"asset \"{resourcePath}\" does not exist");
        var asset = AssetReader.Read(this, _files, resourcePath, type, _assets);
        return asset;
    }

    /// <summary>False when there is no such file or it holds another type; a broken file still throws.</summary>
    public bool TryLoad<T>(string resourcePath, out T asset) where T : Asset
    {
        asset = TryLoad(resourcePath, typeof(T)) as T;
        return asset != null;
    }

    public bool TryLoad(string resourcePath, out Asset asset) => (asset = TryLoad(resourcePath, typeof(Asset))) != null;

    Asset TryLoad(string resourcePath, Type type)
    {
        if (_assets.TryGetValue(resourcePath, out var cached)) return type.IsInstanceOfType(cached) ? cached : null;
        if (!_files.ResourceExists(resourcePath)) return null;
        var asset = Load(resourcePath, typeof(Asset));
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    // ---- templates ----------------------------------------------------------------------

    /// <summary>The dormant prototype of a template (built once, in no scene, never live).</summary>
    public SceneObject LoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var cached)) return cached;
        if (!_files.ResourceExists(resourcePath)) throw new ContentException(null, $"template \"{resourcePath}\" does not exist");
        var file = _files.ResourcePath(resourcePath);
        var shown = _files.Show(file);
        if (!_templatesBuilding.Add(resourcePath)) throw new ContentException(shown, "the template places itself");
        JsonDocument json = null;
        try
        {
            // Parsed inside the try: a damaged file must not stay marked as being built.
            json = _parsedAhead.TryRemove(resourcePath, out var ahead) ? ahead : _files.Parse(file);
            if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("type", out _))
                throw new ContentException(shown, "this is an asset (it has a \"type\"), not a template");
            var builder = new ObjectBuilder(this, shown);
            var root = builder.Build(json.RootElement, null, null);
            builder.ApplyFields(ReferenceScope.ForTemplate(root));
            _templates[resourcePath] = root;
            _builtTemplates[resourcePath] = 0;
            return root;
        }
        finally
        {
            _templatesBuilding.Remove(resourcePath);
            json?.Dispose();
        }
    }

    /// <summary>A live copy of a template under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public SceneObject Instantiate(string resourcePath, Transform parent = null) =>
        SceneObject.Instantiate(LoadTemplate(resourcePath), parent);

    // ---- scenes -------------------------------------------------------------------------

    public bool SceneExists(string name) => _files.SceneExists(name);

    /// <summary>Loads a scene now, next to the loaded ones; a missing or broken scene throws and leaves nothing behind.</summary>
    public Scene LoadScene(string name)
    {
        using var document = SceneDocument.Read(_files, name);
        var build = BuildDormant(document);
        return build.Activate(World);
    }

    /// <summary>
    /// Builds a scene from its file and throws the <see cref="ContentException"/> that names what is wrong; the
    /// objects never join the world, so no game code runs.
    /// </summary>
    public void CheckScene(string name)
    {
        using var document = SceneDocument.Read(_files, name);
        BuildDormant(document);
    }

    /// <summary>
    /// Drops every template built so far, so the next copy of one reads its file again (an author's edit shows on
    /// the next load). Live copies keep what they were built from; loaded assets stay as they are.
    /// </summary>
    public void ForgetTemplates()
    {
        _templates.Clear();
        _builtTemplates.Clear();
        foreach (var path in _parsedAhead.Keys)
            if (_parsedAhead.TryRemove(path, out var json)) json.Dispose();
    }

    /// <summary>Builds a scene's objects without adding them to the world (validation).</summary>
    internal SceneBuild BuildDormant(SceneDocument document)
    {
        var build = new SceneBuild(this, document);
        while (!build.Step(int.MaxValue)) { }
        return build;
    }

    internal SceneDocument ReadScene(string name) => SceneDocument.Read(_files, name);

    /// <summary>Starts loading a scene; the world's frames advance it. A missing scene completes with <see cref="SceneOperation.Error"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var files = _files;
        var parse = Task.Run(() =>
        {
            var document = SceneDocument.Read(files, name);
            ParseAhead(document);
            return document;
        });
        var op = new SceneLoadOperation(this, name, parse);
        _operations.Add(op);
        return op;
    }

    /// <summary>Removes every object of the scene on the next frame and forgets the scene.</summary>
    public SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneUnloadOperation(World, scene);
        _operations.Add(op);
        return op;
    }

    // Runs on the background task: templates are parsed there too, so the main thread only creates objects.
    void ParseAhead(SceneDocument document)
    {
        var pending = new HashSet<string>(StringComparer.Ordinal);
        document.CollectTemplates(pending);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            var path = pending.First();
            pending.Remove(path);
            if (!seen.Add(path) || _builtTemplates.ContainsKey(path) || _parsedAhead.ContainsKey(path)) continue;
            if (!_files.ResourceExists(path)) continue;
            JsonDocument json;
            try { json = _files.Parse(_files.ResourcePath(path)); }
            catch (ContentException) { continue; } // the main thread reports it with its location
            if (!_parsedAhead.TryAdd(path, json)) { json.Dispose(); continue; }
            SceneDocument.Collect(json.RootElement, pending);
        }
    }

    /// <summary>Advances scene operations: the frame's "animate" step creates the next batch of objects.</summary>
    public override void Animate(float dt)
    {
        if (_operations.Count == 0) return;
        _pumping.Clear();
        _pumping.AddRange(_operations);
        foreach (var op in _pumping)
            if (op.Pump()) _operations.Remove(op);
    }

    /// <summary>Operations not finished yet.</summary>
    public int PendingOperations => _operations.Count;

    /// <summary>Whether a scene or resource name from data stays inside the content folder (no "..", no rooted path).</summary>
    public static bool IsInsideContent(string name) => ContentFiles.IsSafe(name);
}
