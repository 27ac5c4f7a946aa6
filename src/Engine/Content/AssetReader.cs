using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>Reads an asset file: { "type": "LevelsPreset", ...authored fields }.</summary>
internal static class AssetReader
{
    public static Asset Read(ContentLibrary library, ContentFiles files, string resourcePath, Type wanted, Dictionary<string, Asset> cache)
    {
        var file = files.ResourcePath(resourcePath);
        var shown = files.Show(file);
        using var json = files.Parse(file);
        var root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName))
            throw new ContentException(shown, "an asset file is an object with a \"type\" (a template is loaded with LoadTemplate)");
        if (typeName.ValueKind != JsonValueKind.String) throw new ContentException(shown, "\"type\" must be a type name");
        if (!TypeRegistry.TryResolve(typeName.GetString(), out var type, out var error)) throw new ContentException(shown, error);
        if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract) throw new ContentException(shown, $"{type.Name} is not an asset type");
        if (!wanted.IsAssignableFrom(type)) throw new ContentException(shown, $"is a {type.Name}, not a {wanted.Name}");

        Asset asset;
        try { asset = (Asset)Activator.CreateInstance(type); }
        catch (Exception e) { throw new ContentException(shown, $"cannot create {type.Name}: {e.InnerException?.Message ?? e.Message}", e); }
        asset.Name = resourcePath;
        // Cached before its fields so assets that refer to each other end; a failed read takes it out again.
        cache[resourcePath] = asset;
        try
        {
            var ctx = new ContentReadContext(library, shown) { Owner = "asset " + type.Name };
            ValueReader.ReadFields(root, asset, ctx, skipType: true);
            asset.OnLoaded();
        }
        catch (ContentException) { cache.Remove(resourcePath); throw; }
        catch (Exception e)
        {
            cache.Remove(resourcePath);
            // An asset's own check says what is wrong in words; an unexpected fault keeps its kind.
            string what = e is InvalidOperationException or ArgumentException or FormatException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            throw new ContentException(shown, what, e);
        }
        return asset;
    }
}
