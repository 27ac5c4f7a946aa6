using Zelkova;

namespace Kettlebay;

/// <summary>
/// Opens a stick level: the start-up leaves the stick off and hidden, this enables and shows it with the health
/// bars, and adds the flying labels the gems announce themselves with (the start-up makes none; once made they stay
/// for the run).
/// </summary>
public class StickLevelStart : BaseGameplayController
{
    public override void Activate()
    {
        base.Activate();
        var menu = ZelEngine.Get<Menu>();
        var stick = menu?.GetController<TouchStickController>();
        if (stick != null)
        {
            stick.SetEnable(true).SetVisible(true);
            stick.Show();
        }
        menu?.GetController<HealthBarController>()?.Show();
        if (menu != null && menu.GetController<FlyingLabelsController>() == null) menu.Create<FlyingLabelsController>();
    }
}
