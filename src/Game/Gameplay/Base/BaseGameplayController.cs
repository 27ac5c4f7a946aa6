using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The base of every level mechanism: an active flag that the overrides switch through the base calls.</summary>
public class BaseGameplayController : Behaviour, IGameplayController
{
    public bool IsActive { get; set; }

    public virtual void Activate() => IsActive = true;

    public virtual void Deactivate() => IsActive = false;

    /// <summary>Switches the controller on; false when it already was, so an override that adds handlers adds them once.</summary>
    protected bool TryActivate()
    {
        if (IsActive) return false;
        IsActive = true;
        return true;
    }

    public virtual void AddedToEngine() { }
}
