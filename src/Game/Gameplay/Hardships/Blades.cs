namespace Kettlebay;

/// <summary>Spinning blades: they vanish when switched off behind the player.</summary>
public class Blades : BaseHardship
{
    public override void Activate() => IsActive = true;

    public override void Deactivate()
    {
        IsActive = false;
        SceneObject.SetActive(false);
    }
}
