using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>
/// A scene file read and parsed, before any object exists. Made off the main thread by asynchronous loads;
/// it also parses the templates the scene places so the main thread only builds objects.
/// </summary>
internal sealed class SceneDocument : IDisposable
{
    public string Name { get; }
    public string File { get; }
    public JsonDocument Json { get; }
    public JsonElement[] Roots { get; }

    SceneDocument(string name, string file, JsonDocument json, JsonElement[] roots)
    {
        Name = name;
        File = file;
        Json = json;
        Roots = roots;
    }

    public static SceneDocument Read(ContentFiles files, string name)
    {
        // A name that leaves the content folder is refused as such before anything is looked up.
        var path = files.ScenePath(name);
        if (!files.SceneExists(name))
            throw new ContentException(null, $"scene \"{name}\" does not exist (no {files.Show(path)})");
        var shown = files.Show(path);
        var json = files.Parse(path);
        try
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(shown, "a scene file is an object { \"objects\": [ ... ] }");
            JsonElement[] roots = null;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "objects") throw new ContentException(shown, $"unknown key \"{p.Name}\" (a scene file has \"objects\")");
                if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(shown, "\"objects\" must be an array of objects");
                roots = p.Value.EnumerateArray().ToArray();
            }
            return new SceneDocument(name, shown, json, roots ?? Array.Empty<JsonElement>());
        }
        catch
        {
            json.Dispose();
            throw;
        }
    }

    /// <summary>Template paths placed anywhere in the scene, for parsing ahead.</summary>
    public void CollectTemplates(HashSet<string> into)
    {
        foreach (var r in Roots) Collect(r, into);
    }

    internal static void Collect(JsonElement e, HashSet<string> into)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Collect(item, into);
        else if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString());
                else Collect(p.Value, into);
            }
    }

    public void Dispose() => Json.Dispose();
}
