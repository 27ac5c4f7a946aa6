/*
 * Times World.RunFrame over objects that each pair a behaviour overriding two frame callbacks with
 * one overriding neither; Setup fills the world and warms it before Frame is measured.
 */
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>One frame of the engine with many behaviours that take part in the per-frame passes.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Spinner : Behaviour
    {
        float _angle;
        protected internal override void OnFrame() => _angle += Time.DeltaTime;
        protected internal override void OnLateFrame() => _angle *= 0.999f;
    }

    /// <summary>
    /// Overrides no callback, so it adds to the component count without work of its own.
    /// </summary>
    sealed class Idle : Behaviour { }

    World _world;

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Behaviours; i++)
        {
            var obj = new SceneObject("b" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Idle>();
        }
        // Two seconds of game time, keeping first-frame work out of the measurement.
        for (int i = 0; i < 120; i++) _world.RunFrame(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(1.0 / 60.0);
}
