namespace Lanternfall.Engine;

public enum AnimatorCullingMode
{
    /// <summary>Animate every frame, seen or not.</summary>
    AlwaysAnimate = 0,
    /// <summary>While <see cref="Animator.Visible"/> is false, stop entirely: no time passes, no pose, no root motion.</summary>
    CullCompletely = 1,
}
