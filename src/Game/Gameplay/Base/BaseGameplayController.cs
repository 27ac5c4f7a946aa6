using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The base of every level mechanism: an active flag that the overrides switch through the base calls.</summary>
public class BaseGameplayController : Behaviour, IGameplayController
{
    public bool IsActive { get; set; }

    public virtual void Activate() => IsActive = true;

    public virtual void Deactivate() => IsActive = false;

    public virtual void AddedToEngine() { }
}
