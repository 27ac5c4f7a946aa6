using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// The roads of one scene, in the order they woke (file order, depth first, for a loaded scene). Roads join when
/// they first become active and leave when destroyed; <see cref="Of(Scene)"/> gives the scene's network, made on
/// first use.
/// </summary>
public sealed class RoadNetwork
{
    static readonly ConditionalWeakTable<Scene, RoadNetwork> Networks = new();

    readonly List<Road> _roads = new();

    public Scene Scene { get; }
    public IReadOnlyList<Road> Roads => _roads;
    public int Count => _roads.Count;

    RoadNetwork(Scene scene) => Scene = scene;

    public static RoadNetwork Of(Scene scene) => scene == null ? null : Networks.GetValue(scene, static s => new RoadNetwork(s));

    /// <summary>The network of the scene an object belongs to.</summary>
    public static RoadNetwork Of(SceneObject obj) => Of(obj?.Scene);

    /// <summary>The road built on an object, or null when it carries none.</summary>
    public Road GetRoad(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return null;
        var road = obj.GetComponent<Road>();
        return road != null && !road.IsDestroyed ? road : null;
    }

    /// <summary>Copies the roads into <paramref name="into"/> (cleared first), for callers that keep their own list.</summary>
    public void GetRoads(List<Road> into)
    {
        into.Clear();
        into.AddRange(_roads);
    }

    internal void Add(Road road) { if (!_roads.Contains(road)) _roads.Add(road); }
    internal void Remove(Road road) => _roads.Remove(road);
}
