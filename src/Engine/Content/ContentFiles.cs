using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>Maps scene names and resource paths to files under the content root and parses them.</summary>
internal sealed class ContentFiles
{
    readonly string _root;
    readonly string _shownRoot;

    public ContentFiles(string root)
    {
        _root = Path.GetFullPath(root);
        _shownRoot = Path.GetFileName(_root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    public string Root => _root;

    public string ScenePath(string name) => Path.Combine(_root, "scenes", Check(name, "scene name") + ".json");
    public string ResourcePath(string path) => Path.Combine(_root, "resources", Check(path, "resource path") + ".json");

    /// <summary>The path shown in messages: the root folder's name and the path below it ("content/scenes/Start.json").</summary>
    public string Show(string fullPath) =>
        _shownRoot + "/" + Path.GetRelativePath(_root, fullPath).Replace('\\', '/');

    public bool ResourceExists(string path) => IsSafe(path) && File.Exists(ResourcePath(path));
    public bool SceneExists(string name) => IsSafe(name) && File.Exists(ScenePath(name));

    /// <summary>The largest content file is a few hundred kilobytes; one far larger is damaged and would not fit in memory.</summary>
    const long MaxFileBytes = 64L << 20;

    /// <summary>Reads and parses a file; safe to call off the main thread.</summary>
    public JsonDocument Parse(string fullPath)
    {
        string text;
        try { text = SafeFile.ReadText(fullPath, MaxFileBytes, "a content file", ownFile: true); }
        catch (IOException e) { throw new ContentException(Show(fullPath), "cannot be read: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { throw new ContentException(Show(fullPath), "cannot be read: " + e.Message, e); }
        catch (InvalidDataException e) { throw new ContentException(Show(fullPath), "cannot be read: " + e.Message, e); }
        try { return JsonDocument.Parse(text, LenientJson.Options); }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, col = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(Show(fullPath), $"invalid JSON at line {line}, column {col}", e);
        }
    }

    /// <summary>Every scene name and resource path below the root (for validation).</summary>
    /// <remarks>A file with a second extension beside the scenes ("Level1.win.json", a level's input script) is not a scene.</remarks>
    public IEnumerable<string> AllSceneNames() => Enumerate(Path.Combine(_root, "scenes")).Where(n => !n[(n.LastIndexOf('/') + 1)..].Contains('.'));
    public IEnumerable<string> AllResourcePaths() => Enumerate(Path.Combine(_root, "resources"));

    static IEnumerable<string> Enumerate(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal);
    }

    internal static bool IsSafe(string path) =>
        !string.IsNullOrWhiteSpace(path) && !Path.IsPathRooted(path) && !path.Contains('\\')
        && !path.Split('/').Any(p => p is ".." or "." or "");

    // Names come from data: keep them inside the content root.
    static string Check(string path, string what) =>
        IsSafe(path) ? path : throw new ContentException(null, $"{what} \"{path}\" is not a path inside the content folder");
}
