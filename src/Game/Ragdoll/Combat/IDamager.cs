namespace Kettlebay;

/// <summary>Whoever deals damage hears back how much was done and whom it killed.</summary>
public interface IDamager
{
    void DamageDealtCallback(Actor aActor, float aDamageDone, float aNewHealth);
    void DamageDeathCallback(Actor aActor);
}
