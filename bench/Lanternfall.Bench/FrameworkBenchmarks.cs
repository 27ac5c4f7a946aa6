using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Bench;

/// <summary>
/// One frame of the framework's engine with a grown delayed-call list and running cycled task managers.
/// Steady state must not allocate: compare Allocated with the empty baseline.
/// </summary>
[MemoryDiagnoser]
public class FrameworkBenchmarks
{
    sealed class Driver : Behaviour
    {
        protected internal override void OnFrame() => ZelEngine.Execute();
        protected internal override void OnPhysicsStep() => ZelEngine.ExecuteFixed();
    }

    World _world;
    int _counter;

    [Params(0, 200)]
    public int Calls;

    [Params(0, 50)]
    public int Managers;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        new SceneObject("Driver").AddComponent<Driver>();
        for (int i = 0; i < Calls; i++) ZelDelayed.Call(1e9f, () => _counter++);
        for (int i = 0; i < Managers; i++)
        {
            int phase = i;
            ZelTaskManager.Do(true)
                .Task(() => ++_counter % 3 == 0)
                .InstantTask((int p) => _counter += p, phase)
                .Delay(0.05f);
        }
        for (int i = 0; i < 240; i++) _world.RunFrame(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(1.0 / 60.0);
}
