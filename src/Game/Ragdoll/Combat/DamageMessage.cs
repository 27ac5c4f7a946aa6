namespace Kettlebay;

/// <summary>One hit: who dealt it and its damage before the receiver's modifier.</summary>
public sealed class DamageMessage
{
    public readonly IDamager damager;
    public readonly float baseDamage;

    /// <summary>The receiver calls back into the damager on every hit, so a message without one is refused.</summary>
    public DamageMessage(IDamager aDamager, float aBaseDamage)
    {
        damager = aDamager ?? throw new ArgumentNullException(nameof(aDamager), "a damage message needs a damager");
        baseDamage = aBaseDamage;
    }
}
