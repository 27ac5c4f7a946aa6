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

    public bool HasWon { get; private set; }

    public override void Activate()
    {
        base.Activate();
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
        if (PlayerController != null) Zelkova.Delay.Second(this, 1f, PlayerController.SetWin);
        LevelScreens.ShowRestartButton(false);
        Zelkova.Delay.Second(this, 2f, LevelScreens.ShowDebriefing);
    }
}
