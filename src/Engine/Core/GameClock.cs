namespace Lanternfall.Engine;

/// <summary>Game time (scaled) and real time of the running world.</summary>
public sealed class GameClock
{
    double _time, _realTime, _fixedTime;

    /// <summary>Multiplier from real to game time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Length of one physics step in game seconds.</summary>
    public double FixedDeltaTime { get; set; } = 0.02;
    public float DeltaTime { get; private set; }
    /// <summary>This frame's game seconds unrounded: the physics steps are counted off it, as game time is.</summary>
    internal double DeltaTimeDouble { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time => (float)_time;
    public double TimeDouble => _time;
    public float RealTime => (float)_realTime;
    public double RealTimeDouble => _realTime;
    public float FixedTime => (float)_fixedTime;
    public int FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; private set; }
    /// <summary>Upper bound of one frame's game time, so a stall does not fast-forward the game.</summary>
    public double MaxDeltaTime { get; set; } = 0.1;

    internal void BeginFrame(double realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0, MaxDeltaTime);
        UnscaledDeltaTime = (float)realDelta;
        DeltaTimeDouble = realDelta * TimeScale;
        DeltaTime = (float)DeltaTimeDouble;
        _realTime += realDelta;
        _time += DeltaTimeDouble;
    }

    internal void EndFrame() => FrameCount++;

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        _fixedTime += FixedDeltaTime;
    }

    /// <summary>The step is complete once the physics world has stepped; routines waiting for it resume after this.</summary>
    internal void EndPhysicsStep() => PhysicsStepCount++;

    internal void LeavePhysicsStep() => InPhysicsStep = false;
}
