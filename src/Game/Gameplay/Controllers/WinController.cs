using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Wins the level when the player's sensor enters the finish volume: effect, wave, then the debriefing.</summary>
public class WinController : BaseGameplayController
{
    public CameraFollowTargetController CameraFollow;
    public BaseTapMoveRoadPlayer PlayerController;
    public TriggerCollisionDetect WinTriggerDetect;
    public FailController FailController;
    public ParticleEffect WinWffect;

    Action<Collider> _testTrigger;
    Zelkova.Delay.CallBack _setWin;
    Zelkova.Delay.CallBack _showDebriefing;

    public bool HasWon { get; private set; }

    // Made with the level, so the finish allocates nothing.
    protected override void OnStart()
    {
        _testTrigger ??= TestTrigger;
        _showDebriefing = LevelScreens.ShowDebriefing;
        if (PlayerController != null) _setWin = PlayerController.SetWin;
        if (WinWffect != null) WinWffect.Reserve();
    }

    public override void Activate()
    {
        if (!TryActivate()) return;
        _testTrigger ??= TestTrigger;
        WinTriggerDetect.CallbackOnEnterTrigger += _testTrigger;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        if (_testTrigger != null) WinTriggerDetect.CallbackOnEnterTrigger -= _testTrigger;
    }

    public void TestTrigger(Collider other)
    {
        if (other.CompareTag("Player")) Execute();
    }

    public void Execute()
    {
        HasWon = true;
        FailController?.Deactivate();
        Deactivate();
        if (WinWffect != null) WinWffect.SceneObject.SetActive(true);
        if (PlayerController != null) Zelkova.Delay.Second(this, 1f, _setWin ??= PlayerController.SetWin);
        LevelScreens.ShowRestartButton(false);
        Zelkova.Delay.Second(this, 2f, _showDebriefing ??= LevelScreens.ShowDebriefing);
    }
}
