namespace Lanternfall.Engine;

/// <summary>How a force-like vector is applied to a body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the next step (mass matters).</summary>
    Force,
    /// <summary>A continuous acceleration in m/s² over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse in N·s (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
}

/// <summary>How hard the simulation works to keep a fast body from passing through thin things.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>How the drawn pose of a body is smoothed between physics steps.</summary>
public enum BodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>The world's default (<see cref="PhysicsWorld.QueriesHitTriggers"/>).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Axes a body may not move or turn along, in world space.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Where a capsule mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Freedom of one joint axis.</summary>
public enum JointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}

/// <summary>How a joint pulls its body back when the solver lets it drift too far.</summary>
public enum JointProjectionMode
{
    None = 0,
    PositionAndRotation = 1,
}
