namespace Lanternfall.Engine;

/// <summary>A road's drawable surface: the asphalt strip and the white edge lines laid just above it.</summary>
public sealed class RoadMesh
{
    public RoadMeshPart Surface;
    public RoadMeshPart Lines;
}
