namespace Kettlebay;

/// <summary>A hint canvas shown for a while once play has begun (shown by the level, e.g. on its first tap), then gone.</summary>
public class TimedHint : BaseUIController
{
    public float Duration = 3f;

    Zelkova.Delay.CallBack _hide;

    public override void Show()
    {
        base.Show();
        Zelkova.Delay.Second(this, Duration, _hide ??= Hide);
    }
}
