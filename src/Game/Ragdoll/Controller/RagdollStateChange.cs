namespace Kettlebay;

/// <summary>One hand-over of a controller: when (game time), into which state, and why.</summary>
public readonly record struct RagdollStateChange(float Time, RagdollControllerState State, string Reason);
