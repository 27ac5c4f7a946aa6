using System.Collections;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Health, taken through <see cref="Damageable"/> parts: it dies at 0, and comes back with full health
/// <see cref="debugReviveTime"/> seconds later.
/// </summary>
public sealed class Actor : Behaviour
{
    public const float fullHealth = 100f;

    public float debugReviveTime = 5f;
    public float health = fullHealth;
    /// <summary>Fired once when health drops to 0 or below.</summary>
    public Action<Damageable, DamageMessage> onDeath;
    /// <summary>Fired on every hit, also on a dead actor.</summary>
    public Action<Damageable, DamageMessage> onTakeDamage;
    public Action onRevive;
    /// <summary>Turns base damage into applied damage; may be empty.</summary>
    public Func<Damageable, float, float> damageModifier;

    Routine _revival;

    public bool isDead => health <= 0f;
    /// <summary>Whether an automatic revival is waiting.</summary>
    public bool revivalPending => _revival is { IsRunning: true };

    public void SetSubDamageables(IEnumerable<Damageable> aSubDamageables)
    {
        foreach (var sub in aSubDamageables)
        {
            sub.onDamageReceive += SendDamage;
            sub.damageableRoot = Transform;
        }
    }

    public void SetDamageModifier(Func<Damageable, float, float> aModifier) => damageModifier = aModifier;

    public void SendDamage(Damageable aSub, DamageMessage aMessage)
    {
        bool died = false;
        if (health > 0f)
        {
            float damage = damageModifier != null ? damageModifier(aSub, aMessage.baseDamage) : aMessage.baseDamage;
            health -= damage;
            aMessage.damager.DamageDealtCallback(this, damage, health);
            died = health <= 0f;
        }
        onTakeDamage?.Invoke(aSub, aMessage);
        if (died) OnDeath(aSub, aMessage);
    }

    public void OnDeath(Damageable aSub, DamageMessage aMessage)
    {
        health = 0f;
        aMessage.damager.DamageDeathCallback(this);
        onDeath?.Invoke(aSub, aMessage);
        // One revival at a time: a second death before the first revival restarts the wait.
        CancelRevival();
        _revival = StartRoutine(RevivalAfterDelay());
    }

    IEnumerator RevivalAfterDelay()
    {
        yield return new WaitSeconds(debugReviveTime);
        _revival = null;
        Revive();
    }

    /// <summary>Full health at once; a revival still waiting is cancelled, so it cannot revive a second time.</summary>
    public void Revive()
    {
        CancelRevival();
        health = fullHealth;
        onRevive?.Invoke();
    }

    void CancelRevival()
    {
        if (_revival != null) StopRoutine(_revival);
        _revival = null;
    }
}
