namespace Kettlebay;

/// <summary>
/// Fails the level on a fatal contact: the player falls, the in-game screen goes, game over a second later.
/// Only while armed (from the first tap until a win): a contact before the first tap or after the finish is ignored.
/// </summary>
public class FailController : BaseGameplayController
{
    public BaseTapMoveRoadPlayer PlayerController;
    public WinController WinController;
    public CameraFollowTargetController CameraFollow;

    public bool HasFailed { get; private set; }

    public void Execute()
    {
        if (!IsActive) return;
        HasFailed = true;
        Deactivate();
        if (CameraFollow != null) CameraFollow.RotationFollow = false;
        PlayerController?.SetFail();
        WinController?.Deactivate();
        LevelScreens.HideInGame();
        Zelkova.Delay.Second(this, 1f, LevelScreens.ShowGameOver);
    }
}
