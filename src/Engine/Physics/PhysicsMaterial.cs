namespace Lanternfall.Engine;

/// <summary>Surface properties of a collider: friction and bounce.</summary>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>Friction while sliding; 0 is ice.</summary>
    public float DynamicFriction = 0.6f;
    /// <summary>Friction at rest. The simulation has one friction coefficient: the larger of the two is used.</summary>
    public float StaticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        DynamicFriction = StaticFriction = friction;
        Bounciness = bounciness;
    }

    internal float Friction => MathF.Max(0f, MathF.Max(DynamicFriction, StaticFriction));
    internal float Restitution => Math.Clamp(Bounciness, 0f, 1f);
}
