/*
 * Stages RagdollController steps through in order, then repeats, unless GoRagdoll or
 * GetUpImmediate cuts in.
 */
namespace Kettlebay;

public enum RagdollControllerState
{
    Animated = 0,
    Falling = 1,
    Ragdolled = 2,
    TeleportMasterToRagdoll = 3,
    BlendToAnimated = 4,
}
