namespace Lanternfall.Engine;

/// <summary>
/// Advances the animators in <see cref="AnimatorUpdateMode.PhysicsStep"/> by the step length, before the physics
/// module steps (its order is lower), so a kinematic body posed by an animator moves within the same step.
/// </summary>
public sealed class PhysicsStepAnimation : EngineModule
{
    internal readonly AnimatorList Animators = new();

    /// <summary>Before physics (−100).</summary>
    public override int Order => -200;

    public override void PhysicsStep(float dt) => Animators.Advance(dt);
}
