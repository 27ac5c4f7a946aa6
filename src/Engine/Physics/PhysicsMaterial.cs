namespace Lanternfall.Engine;

/// <summary>Surface properties of a collider: friction and bounce.</summary>
public sealed class PhysicsMaterial : Asset
{
    [Authored] float dynamicFriction = 0.6f;
    [Authored] float staticFriction = 0.6f;
    [Authored] float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        dynamicFriction = staticFriction = friction;
        this.bounciness = bounciness;
    }

    /// <summary>Friction while sliding; 0 is ice.</summary>
    public float DynamicFriction { get => dynamicFriction; set => dynamicFriction = value; }
    /// <summary>Friction at rest. The simulation has one friction coefficient: the larger of the two is used.</summary>
    public float StaticFriction { get => staticFriction; set => staticFriction = value; }
    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness { get => bounciness; set => bounciness = value; }

    internal float Friction => MathF.Max(0f, MathF.Max(dynamicFriction, staticFriction));
    internal float Restitution => Math.Clamp(bounciness, 0f, 1f);
}
