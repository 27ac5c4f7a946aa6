using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Makes a ragdolled character an actor's body: every ragdoll bone takes hits (scaled per bone), death ragdolls the
/// character and keeps it down, hits on the dead may cut the hit limb off, and revival repairs it and stands it up.
/// </summary>
public sealed class ActorRagdollLink : Behaviour
{
    public const int dismemberDelaySteps = 2;
    public const float hitBoneDecay = 1f;
    public const float hitNeighborDecay = 0.75f;

    [BoneData] public CombatBoneDataList boneData = new();
    public Actor actor;
    public RagdollController ragdollController;
    /// <summary>The walking character's link, when there is one: a revival stops its walk.</summary>
    CharacterMovementRagdollLink _movementLink;

    Ragdoll ragdoll => ragdollController.ragdoll;

    protected override void OnWake()
    {
        actor = GetComponent<Actor>();
        ragdollController = GetComponent<RagdollController>();
        _movementLink = GetComponent<CharacterMovementRagdollLink>();
    }

    protected override void OnStart()
    {
        actor.SetDamageModifier(ModifyDamage);
        actor.SetSubDamageables(ragdoll.AddComponentsToBones<Damageable>());
    }

    protected override void OnEnabled()
    {
        actor.onTakeDamage += OnTakeDamage;
        actor.onDeath += OnDeath;
        actor.onRevive += OnRevive;
    }

    protected override void OnDisabled()
    {
        actor.onTakeDamage -= OnTakeDamage;
        actor.onDeath -= OnDeath;
        actor.onRevive -= OnRevive;
    }

    bool IsBone(Damageable aDamageable, out RagdollTransform aElement)
    {
        aElement = null;
        return aDamageable != null && ragdoll.Transform2HumanBone(aDamageable.Transform, out aElement);
    }

    public float ModifyDamage(Damageable aDamageable, float aBaseDamage) =>
        IsBone(aDamageable, out var element) ? aBaseDamage * boneData[element.bone.bone].damageMultiplier : aBaseDamage;

    void OnTakeDamage(Damageable aDamageable, DamageMessage aMessage)
    {
        if (actor.health > 0f || !IsBone(aDamageable, out var element)) return;
        if (boneData[element.bone.bone].chanceDismember >= RandomSource.Shared.Value)
            ragdoll.DismemberBone(element, dismemberDelaySteps);
    }

    void OnDeath(Damageable aDamageable, DamageMessage aMessage)
    {
        if (IsBone(aDamageable, out var element))
            ragdollController.SetBoneDecay(element.bone.bone, hitBoneDecay, hitNeighborDecay);
        ragdollController.GoRagdoll("death");
        ragdollController.disableGetUp = true;
    }

    void OnRevive()
    {
        EngineLog.Info(Name + " REVIVING");
        ragdoll.RepairBones();
        ragdollController.disableGetUp = false;
        ragdollController.GetUpImmediate(true);
        // The revived stand where they lay: without it a wanderer ran on at the speed it died with.
        _movementLink?.OnRevive();
    }
}
