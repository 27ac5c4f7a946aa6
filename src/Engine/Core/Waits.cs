namespace Lanternfall.Engine;

/// <summary>Yielded by a routine to resume on the next frame (yielding null does the same).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
}

/// <summary>Yielded by a routine to resume after the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Yielded by a routine to resume once this many seconds of game time have passed.</summary>
public sealed class WaitSeconds
{
    // Settable inside the engine: a pooled delayed call reuses its wait (the scheduler reads it when yielded).
    public float Seconds { get; internal set; }
    public WaitSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yielded by a routine to resume once this many seconds of real time have passed.</summary>
public sealed class WaitRealSeconds
{
    public float Seconds { get; internal set; }
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}
