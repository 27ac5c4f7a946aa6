namespace Lanternfall.Engine;

/// <summary>Time of the current world. Inside a physics step <see cref="DeltaTime"/> is the step length.</summary>
public static class Time
{
    static GameClock C => World.Current.Clock;

    public static float DeltaTime => C.InPhysicsStep ? (float)C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => (float)C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float Now => C.Time;
    public static float RealTime => C.RealTime;
    public static float FixedTime => C.FixedTime;
    public static int FrameCount => C.FrameCount;
}
