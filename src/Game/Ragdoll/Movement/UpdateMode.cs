namespace Kettlebay;

/// <summary>The pass in which something is moved.</summary>
public enum UpdateMode
{
    PerFrame = 0,
    PerPhysicsStep = 1,
    LateFrame = 2,
}
