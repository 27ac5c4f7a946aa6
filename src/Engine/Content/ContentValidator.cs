using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>
/// Loads every scene, template and asset under a content folder and collects what fails. Scenes are built
/// but never made live, so no game code runs; it works in a scratch world and restores the current one.
/// </summary>
public static class ContentValidator
{
    public static List<ContentException> ValidateAll(string root)
    {
        var errors = new List<ContentException>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var previous = World.Current;
        try
        {
            var world = new World();
            var library = world.AddModule(new ContentLibrary(root));
            var files = new ContentFiles(root);
            foreach (var name in files.AllSceneNames())
                Check(errors, seen, files.Show(files.ScenePath(name)), () =>
                {
                    using var document = library.ReadScene(name);
                    library.BuildDormant(document);
                });
            foreach (var path in files.AllResourcePaths())
            {
                var shown = files.Show(files.ResourcePath(path));
                Check(errors, seen, shown, () =>
                {
                    if (IsAsset(files, path)) library.Load(path);
                    else library.LoadTemplate(path);
                });
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return errors;
    }

    static bool IsAsset(ContentFiles files, string path)
    {
        using var json = files.Parse(files.ResourcePath(path));
        return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("type", out _);
    }

    static void Check(List<ContentException> errors, HashSet<string> seen, string file, Action load)
    {
        ContentException error = null;
        try { load(); }
        catch (ContentException e) { error = e.File == null ? new ContentException(file, e.Message, e) : e; }
        catch (Exception e) { error = new ContentException(file, $"{e.GetType().Name}: {e.Message}", e); }
        // A broken template shows up again in every file that places it: report it once.
        if (error != null && seen.Add(error.Message)) errors.Add(error);
    }
}
