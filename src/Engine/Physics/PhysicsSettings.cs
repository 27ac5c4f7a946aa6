using Lanternfall.Engine.Content;

namespace Lanternfall.Engine;

/// <summary>
/// The project's physics settings asset ("PhysicsSettings" in the resources): layer names to register and the
/// layer pairs that never collide. Names are registered when the asset loads, so content read after it may use
/// them; <see cref="Apply"/> puts the collision matrix on a physics world.
/// <code>
/// { "type": "PhysicsSettings",
///   "layers": [ { "layer": 9, "name": "Ground" } ],
///   "ignoredCollisions": [ { "layer": "Ragdoll", "with": ["Ragdoll", "Water"] } ] }
/// </code>
/// </summary>
public sealed class PhysicsSettings : Asset
{
    public const string ResourcePath = "PhysicsSettings";

    public LayerName[] layers = Array.Empty<LayerName>();
    public LayerIgnore[] ignoredCollisions = Array.Empty<LayerIgnore>();

    /// <summary>Resolved pairs of <see cref="ignoredCollisions"/>.</summary>
    readonly List<(int, int)> _ignored = new();

    public override void OnLoaded()
    {
        layers ??= Array.Empty<LayerName>();
        ignoredCollisions ??= Array.Empty<LayerIgnore>();
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i] ?? throw Fault($"layers[{i}] is empty");
            try { Layers.Register(l.layer, l.name); }
            catch (ArgumentException e) { throw Fault($"layers[{i}]: {e.Message}"); }
        }
        _ignored.Clear();
        for (int i = 0; i < ignoredCollisions.Length; i++)
        {
            var rule = ignoredCollisions[i] ?? throw Fault($"ignoredCollisions[{i}] is empty");
            int a = Layer(rule.layer, $"ignoredCollisions[{i}].layer");
            var with = rule.with ?? Array.Empty<string>();
            for (int k = 0; k < with.Length; k++) _ignored.Add((a, Layer(with[k], $"ignoredCollisions[{i}].with[{k}]")));
        }
    }

    /// <summary>Switches off collisions between the ignored layer pairs (all others are left as they are).</summary>
    public void Apply(PhysicsWorld physics)
    {
        foreach (var (a, b) in _ignored) physics.IgnoreLayerCollision(a, b);
    }

    int Layer(string name, string field)
    {
        int layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw Fault($"{field}: no layer is named \"{name}\"");
    }

    InvalidOperationException Fault(string message) => new($"physics settings {Name}: {message}");
}

/// <summary>A layer number and the name content uses for it.</summary>
public sealed class LayerName
{
    public int layer;
    public string name;
}

/// <summary>A layer and the layers it never collides with.</summary>
public sealed class LayerIgnore
{
    public string layer;
    public string[] with;
}
