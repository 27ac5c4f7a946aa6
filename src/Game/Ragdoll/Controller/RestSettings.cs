namespace Kettlebay;

/// <summary>How <see cref="RestDamping"/> brings lying bodies to rest.</summary>
public sealed class RestSettings
{
    /// <summary>Angular drag the bodies reach once every one has been slower than <see cref="speed"/> for <see cref="rampTime"/> seconds.</summary>
    public float angularDrag = 10f;
    public float rampTime = 1f;
    /// <summary>Body speed (m/s) under which the figure counts as resting (the drag grows while every body is slower).</summary>
    public float speed = 0.3f;
    /// <summary>Body speed (m/s) that ends the rest: a hit, a grab. Every body gets its own drag back before the next step.</summary>
    public float wakeSpeed = 1f;
    /// <summary>
    /// A resting figure none of whose bodies moves further than <see cref="sleepDistance"/> (m) or turns further than
    /// <see cref="sleepAngle"/> (degrees) over <see cref="sleepTime"/> seconds is put to sleep as one. Judged by
    /// travel, not speed: the solver keeps lying capsules rocking with single steps of 1 rad/s.
    /// </summary>
    public float sleepDistance = 0.03f;
    public float sleepAngle = 8f;
    public float sleepTime = 1f;
}
