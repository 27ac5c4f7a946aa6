namespace Lanternfall.Engine;

/// <summary>The callback passes a behaviour can take part in; each has its own list.</summary>
internal enum Pass
{
    Frame,
    PhysicsStep,
    LateFrame,
    Focus,
    Paused,
    Count,
}
