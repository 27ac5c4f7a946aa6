/*
 * Checks that layer names in JSON reach both the collision matrix and the mask fields of
 * components. Library writes a settings file and a one-component template into a temporary folder
 * and opens it as a content library. The tests load the settings before the template, because the
 * template's mask may use a layer name that the settings introduce.
 */
using Lanternfall.Engine.Content;
using Lanternfall.Engine.Tests.Content;

namespace Lanternfall.Engine.Tests.PhysicsTests;

public sealed class MaskProbe : Behaviour
{
    /// <summary>
    /// The field name must equal the "mask" key in the template JSON, and the error test expects it
    /// in the message.
    /// </summary>
    public LayerMask mask;
}

public class PhysicsSettingsTests
{
    /// <summary>
    /// The probe mask is pasted in as raw JSON, so a caller passes a number, an array of names or a
    /// name with its own quotes.
    /// </summary>
    static ContentLibrary Library(TempDir dir, string settings, string probeMask)
    {
        var resources = Path.Combine(dir.Path, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "PhysicsSettings.json"), settings);
        File.WriteAllText(Path.Combine(resources, "Probe.json"),
            $$"""{ "name": "Probe", "components": [ { "type": "MaskProbe", "mask": {{probeMask}} } ] }""");
        var (_, library) = ContentFixtures.Open(dir.Path);
        return library;
    }

    [Fact]
    public void SettingsNameLayersSetTheMatrixAndMasksTakeNames()
    {
        using var dir = new TempDir();
        // A layer number no other test names, freed again at the end.
        var library = Library(dir, """
            { "type": "PhysicsSettings", "layers": [ { "layer": 27, "name": "Settings Test Ground" } ],
              "ignoredCollisions": [ { "layer": "Ragdoll", "with": ["Ragdoll", "Settings Test Ground"] } ] }
            """, """["Default", "Settings Test Ground"]""");
        // Layer names are registered outside this library and world, so the release must run even
        // when an assertion fails.
        try
        {
            var settings = library.Load<PhysicsSettings>(PhysicsSettings.ResourcePath);
            var physics = new PhysicsWorld();
            settings.Apply(physics);
            Assert.True(physics.GetIgnoreLayerCollision(8, 8));
            // The settings list 27 under layer 8, and the question is asked the other way round:
            // one entry covers both directions.
            Assert.True(physics.GetIgnoreLayerCollision(27, 8));
            Assert.False(physics.GetIgnoreLayerCollision(0, 8));
            // Default is bit 0 and the new name bit 27, so the mask is 1 + 134217728 = 134217729.
            Assert.Equal(1 | 1 << 27, (int)library.LoadTemplate("Probe").GetComponent<MaskProbe>().mask);
        }
        finally { Layers.Register(27, null); }
    }

    [Theory]
    [InlineData("""{ "type": "PhysicsSettings", "ignoredCollisions": [ { "layer": "Ragdoll", "with": ["Nowhere"] } ] }""", "1", "ignoredCollisions[0].with[0]")]
    [InlineData("""{ "type": "PhysicsSettings" }""", "\"Nowhere\"", "field \"mask\"")]
    public void AnUnknownLayerNameFailsNamingWhereItIs(string settings, string mask, string where)
    {
        using var dir = new TempDir();
        var library = Library(dir, settings, mask);
        // Both loads sit in one lambda because the cases fail at different places: the first in
        // the settings, the second only in the template, after valid settings have loaded.
        var e = Assert.ThrowsAny<Exception>(() =>
        {
            library.Load<PhysicsSettings>(PhysicsSettings.ResourcePath);
            library.LoadTemplate("Probe");
        });
        // The full text includes inner exceptions, so the place and the name are found even if the
        // error was wrapped on its way up.
        Assert.Contains(where, e.ToString());
        Assert.Contains("\"Nowhere\"", e.ToString());
    }
}
