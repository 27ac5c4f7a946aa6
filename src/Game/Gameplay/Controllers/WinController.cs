using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Wins the level when the player's sensor enters the finish volume: effect, wave, then the debriefing. A runner that
/// comes to the end of its roads without having won or failed stands there for good, so such a level is reported as
/// one that cannot be played (the cover says why and lets the player go on).
/// </summary>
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
    Action _roadsOver;
    Zelkova.Delay.CallBack _checkDeadEnd;
    /// <summary>The finish may be entered in the step the roads end: the dead end is told only once this has passed.</summary>
    const float DeadEndGrace = 1f;

    public bool HasWon { get; private set; }

    // Made with the level, so the finish allocates nothing.
    protected override void OnStart()
    {
        _testTrigger ??= TestTrigger;
        _roadsOver ??= RoadsOver;
        _checkDeadEnd ??= CheckDeadEnd;
        _showDebriefing = LevelScreens.ShowDebriefing;
        if (PlayerController != null) _setWin = PlayerController.SetWin;
        if (WinWffect != null) WinWffect.Reserve();
    }

    public override void Activate()
    {
        if (!TryActivate()) return;
        _testTrigger ??= TestTrigger;
        WinTriggerDetect.CallbackOnEnterTrigger += _testTrigger;
        if (PlayerController != null) PlayerController.EventRoadsOver += _roadsOver ??= RoadsOver;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        if (_testTrigger != null) WinTriggerDetect.CallbackOnEnterTrigger -= _testTrigger;
        if (PlayerController != null && _roadsOver != null) PlayerController.EventRoadsOver -= _roadsOver;
    }

    void RoadsOver() => Zelkova.Delay.Second(this, DeadEndGrace, _checkDeadEnd ??= CheckDeadEnd);

    void CheckDeadEnd()
    {
        if (HasWon || !IsActive || (FailController != null && FailController.HasFailed)) return;
        Deactivate();
        LevelScreens.ReportUnplayable($"{SceneObject.SourceFile ?? "the level"}: the runner (object \"{PlayerController.SceneObject.HierarchyPath}\") came to the end of its roads " +
            $"without reaching the finish (object \"{WinTriggerDetect.SceneObject.HierarchyPath}\"), so the level cannot be won");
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
