namespace Lanternfall.Engine;

/// <summary>Physics-step durations of the current frame, kept for hosts that report timings.</summary>
public sealed class FrameStats
{
    /// <summary>How many steps of one frame keep their duration; later steps are counted only.</summary>
    public const int RecordedSteps = 16;

    readonly long[] _steps = new long[RecordedSteps];

    public int PhysicsStepsThisFrame { get; private set; }
    public long PhysicsStepTicks(int index) => _steps[index];

    internal void BeginFrame() => PhysicsStepsThisFrame = 0;

    internal void RecordPhysicsStep(long ticks)
    {
        if (PhysicsStepsThisFrame < _steps.Length) _steps[PhysicsStepsThisFrame] = ticks;
        PhysicsStepsThisFrame++;
    }
}
