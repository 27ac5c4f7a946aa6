using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Bench.Rendering;

/// <summary>
/// The CPU half of drawing a frame: 300 coarse primitives transformed, lit and culled into the opaque batch, as
/// the render benchmark's scene does every frame. No window needed: the GPU buffers are made at the first draw.
/// </summary>
[MemoryDiagnoser]
public class BatchFillBenchmarks
{
    readonly record struct Item(MeshData Mesh, Matrix4x4 ToWorld);
    readonly List<Item> _items = new();
    static readonly Color Tint = new(0.9f, 0.4f, 0.2f);
    MeshBatch _batch;

    [GlobalSetup]
    public void Setup()
    {
        var kinds = new[] { Primitive.Box, Primitive.Sphere, Primitive.Capsule, Primitive.Cylinder, Primitive.Cone };
        var random = new System.Random(4);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3((i % 2 == 0 ? -1 : 1) * (2.8f + (float)random.NextDouble() * 6f), 0.6f, i / 2 * 0.5f);
            var toWorld = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(i) * Matrix4x4.CreateTranslation(at);
            _items.Add(new Item(PrimitiveMeshes.Get(kinds[i % kinds.Length], MeshDetail.Far), toWorld));
        }
        var lighting = new VertexLighting(Light.DefaultDirection, Vector3.One, new Vector3(0.4f), new Vector3(0, 7, -9), 0.2f,
            Vector3.Normalize(new Vector3(0, -7, 19)), true, 40, 140);
        _batch = new MeshBatch { Lighting = lighting };
    }

    [Benchmark]
    public int Fill()
    {
        _batch.Clear();
        foreach (var item in _items) _batch.Add(item.Mesh, item.ToWorld, Tint, 0f, false);
        return _batch.TriangleCount;
    }
}
