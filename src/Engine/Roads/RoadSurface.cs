namespace Lanternfall.Engine;

/// <summary>
/// Draws the <see cref="Road"/> on its object: when it wakes it builds the road's mesh and shows it through two
/// mesh renderers on the same object (asphalt, and the edge lines unless <see cref="edgeLines"/> is off). The
/// renderers go on the road's own object because its children are the control points. Call <see cref="Rebuild"/>
/// after moving control points at run time.
/// </summary>
public sealed class RoadSurface : Behaviour
{
    public bool edgeLines = true;

    MeshRenderer _surface;
    MeshRenderer _lines;

    public MeshRenderer SurfaceRenderer => _surface;
    public MeshRenderer LinesRenderer => _lines;

    internal override void InternalWake() => Rebuild();

    public void Rebuild()
    {
        var road = GetComponent<Road>();
        if (road == null)
        {
            EngineLog.Warning($"RoadSurface on {Name}: there is no Road on this object to draw");
            return;
        }
        var mesh = RoadMeshBuilder.Build(road);
        _surface ??= AdoptOrAdd();
        Show(_surface, mesh.Surface, road.Name + " surface");
        if (!edgeLines)
        {
            // Switched off since the last build: the old lines must not stay on screen.
            if (_lines != null) _lines.Mesh = null;
            return;
        }
        _lines ??= AdoptOrAdd();
        Show(_lines, mesh.Lines, road.Name + " lines");
    }

    static void Show(MeshRenderer renderer, RoadMeshPart part, string name)
    {
        renderer.Mesh = part.ToMeshData(name);
        renderer.Color = part.Color;
    }

    /// <summary>A copy of a drawn road carries the original's renderers without their meshes: reuse those.</summary>
    MeshRenderer AdoptOrAdd()
    {
        foreach (var c in SceneObject.Components)
            if (c is MeshRenderer r && r.Primitive == Primitive.None && r.Mesh == null && r != _surface && r != _lines) return r;
        return SceneObject.AddComponent<MeshRenderer>();
    }
}
