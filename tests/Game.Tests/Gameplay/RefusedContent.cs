using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>Checks a scene of one object with the given components, which the loader must refuse.</summary>
static class RefusedContent
{
    public static ContentException Of(string components)
    {
        using var dir = new TempDir("refused");
        Directory.CreateDirectory(dir.File("scenes"));
        File.WriteAllText(dir.File("scenes/Bad.json"), $$"""{ "objects": [ { "name": "Thing", "components": [ {{components}} ] } ] }""");
        var world = new World();
        world.MakeCurrent();
        TypeRegistry.Register(typeof(Kettlebay.Game).Assembly);
        var content = world.AddModule(new ContentLibrary(dir.Path));
        return Assert.Throws<ContentException>(() => content.CheckScene("Bad"));
    }
}
