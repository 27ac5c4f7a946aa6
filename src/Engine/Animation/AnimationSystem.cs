namespace Lanternfall.Engine;

/// <summary>
/// Advances every live animator: those in <see cref="AnimatorUpdateMode.Frame"/> once a frame in the modules'
/// animate step (after routines, before late-frame callbacks) on game time, those in
/// <see cref="AnimatorUpdateMode.PhysicsStep"/> in each physics step before the simulation (through
/// <see cref="PhysicsStepAnimation"/>). Added to a world when its first animator goes live.
/// </summary>
public sealed class AnimationSystem : EngineModule
{
    readonly AnimatorList _frame = new();
    PhysicsStepAnimation _physicsStep;

    /// <summary>After scene building, physics and tweens (100); before the UI (200) and rendering.</summary>
    public override int Order => 150;

    /// <summary>The animators advanced once a frame.</summary>
    public IReadOnlyList<Animator> Animators => _frame.Items;

    public static AnimationSystem Of(World world) => world.RequireModule<AnimationSystem>();

    internal void Add(Animator animator)
    {
        if (animator.UpdateMode == AnimatorUpdateMode.PhysicsStep)
        {
            _physicsStep ??= World.RequireModule<PhysicsStepAnimation>();
            _physicsStep.Animators.Add(animator);
        }
        else _frame.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        _frame.Remove(animator);
        _physicsStep?.Animators.Remove(animator);
    }

    public override void Animate(float dt) => _frame.Advance(dt);
}
