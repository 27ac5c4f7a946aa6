namespace Lanternfall.Engine;

/// <summary>When an animator advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once a frame, in the modules' animate step, by the frame's game time.</summary>
    Frame = 0,
    /// <summary>In every physics step, before the simulation steps, by the step length: animated kinematic bodies and what they hit agree.</summary>
    PhysicsStep = 1,
}
