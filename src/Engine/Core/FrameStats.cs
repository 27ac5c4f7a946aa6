namespace Lanternfall.Engine;

/// <summary>Physics-step durations of the current frame, kept for hosts that report timings.</summary>
public sealed class FrameStats
{
    readonly long[] _steps = new long[16];

    public int PhysicsStepsThisFrame { get; private set; }
    public long PhysicsStepTicks(int index) => _steps[index];

    internal void BeginFrame() => PhysicsStepsThisFrame = 0;

    internal void RecordPhysicsStep(long ticks)
    {
        if (PhysicsStepsThisFrame < _steps.Length) _steps[PhysicsStepsThisFrame] = ticks;
        PhysicsStepsThisFrame++;
    }
}
