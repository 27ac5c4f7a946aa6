using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A component that takes an animator's root motion instead of the animator moving the object. The animator looks
/// for one on its own object (or uses <see cref="Animator.RootMotionReceiver"/>) and hands it every update's change.
/// </summary>
public interface IRootMotionReceiver
{
    /// <param name="deltaPosition">Displacement of this update in world space.</param>
    /// <param name="deltaRotation">Turn of this update, to be applied as <c>deltaRotation * rotation</c>.</param>
    void OnRootMotion(Animator animator, Vector3 deltaPosition, Quaternion deltaRotation);
}
