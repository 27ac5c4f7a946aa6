/*
 * Registers the game's assemblies with the type registry, then validates the content under the
 * library's root, listing every error on failure.
 */
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests;

public class ContentFilesTests
{
    [Fact]
    public void EveryContentFileLoads()
    {
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        var errors = ContentValidator.ValidateAll(ContentLibrary.FindRoot());
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
    }
}
