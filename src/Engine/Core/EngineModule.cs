namespace Lanternfall.Engine;

/// <summary>
/// A subsystem the world runs at fixed points of the frame (physics, animation, tweens, UI).
/// Modules run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineModule
{
    public World World { get; internal set; }
    public virtual int Order => 0;

    public virtual void OnAttached() { }
    /// <summary>After the behaviours' physics-step callbacks; physics steps its world and reports contacts here.</summary>
    public virtual void PhysicsStep(float dt) { }
    /// <summary>After routines of the frame: tweens and animators advance here.</summary>
    public virtual void Animate(float dt) { }
    /// <summary>After late-frame callbacks: UI layout and pointer dispatch settle here.</summary>
    public virtual void LateFrame() { }
}
