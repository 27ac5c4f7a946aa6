using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A part of an actor that can be hit; passes every hit on to whoever listens (the owning actor).</summary>
public sealed class Damageable : Component
{
    /// <summary>The owning actor's transform, set by the actor.</summary>
    public Transform damageableRoot;
    public Action<Damageable, DamageMessage> onDamageReceive;

    public void SendDamage(DamageMessage aMessage)
    {
        if (onDamageReceive == null)
        {
            EngineLog.Error(Name + " Damageable isn't doing anything...");
            return;
        }
        onDamageReceive(this, aMessage);
    }
}
