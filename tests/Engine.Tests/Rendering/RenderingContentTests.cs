using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Rendering;

/// <summary>The rendering and audio components read their settings from scene files.</summary>
public class RenderingContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), $"lanternfall-content-{Guid.NewGuid():N}");

    /// <summary>
    /// Directory.Delete throws if the folder is missing, so a test in this class has to create it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_scene_file_sets_camera_light_renderer_effect_and_sound_fields()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        // The scene must be on disk before LoadScene asks for it by name. The JSON mixes the value
        // forms a loader has to convert: numbers, booleans, arrays for vectors, enum names, hex
        // colours and a nested material object.
        File.WriteAllText(Path.Combine(_root, "scenes", "Backdrop.json"), """
        { "objects": [
          { "name": "Camera", "position": [0, 5, -8], "components": [
            { "type": "Camera", "FieldOfView": 50, "Far": 300, "IsMain": true, "ClearColor": "#102030" } ] },
          { "name": "Sun", "rotation": [50, 30, 0], "components": [ { "type": "Light", "Intensity": 0.8, "AmbientIntensity": 0.4 } ] },
          { "name": "Coin", "components": [
            { "type": "MeshRenderer", "Primitive": "Cylinder", "Size": [0.5, 0.05, 0.5], "CastShadow": true,
              "Material": { "Color": "#FFC93C", "Emission": 0.25 } },
            { "type": "BlobShadow", "Radius": 0.3 },
            { "type": "AudioSource", "Clip": "coin", "Volume": 0.6 } ] },
          { "name": "Win", "active": false, "components": [ { "type": "ParticleEffect", "Kind": "Sparks", "Count": 12 } ] }
        ] }
        """);
        var world = new World();
        // The library is reached through ContentLibrary.Current on the next line, so it has to be
        // added to the world first.
        world.AddModule(new ContentLibrary(_root));
        ContentLibrary.Current.LoadScene("Backdrop");

        var camera = Camera.Main;
        Assert.Equal((50f, 300f), (camera.FieldOfView, camera.Far));
        Assert.Equal("102030FF", camera.ClearColor.ToHex());
        Assert.Equal(0.8f, Light.Main.Intensity);
        var coin = SceneObject.Find("Coin").GetComponent<MeshRenderer>();
        Assert.Equal(Primitive.Cylinder, coin.Primitive);
        Assert.Equal(new Vector3(0.5f, 0.05f, 0.5f), coin.Size);
        // Color was given inside the Material object, yet reads back through the renderer as well.
        Assert.Equal("FFC93CFF", coin.Color.ToHex());
        Assert.Equal(0.25f, coin.Material.Emission);
        Assert.Equal(0.3f, coin.GetComponent<BlobShadow>().Radius);
        Assert.Equal("coin", coin.GetComponent<AudioSource>().Clip);

        // "Win" is loaded inactive, so a search without includeInactive would pass it over.
        var win = world.FindFirst<ParticleEffect>(includeInactive: true);
        // An inactive effect must not play on load; its burst waits for the activation below.
        Assert.Equal(0, win.AliveCount);
        win.SceneObject.SetActive(true);
        // The 12 comes from the scene, so the Count given beside Kind must hold when the burst
        // plays.
        Assert.Equal(12, win.AliveCount);
    }
}
