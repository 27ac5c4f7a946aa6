using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Starts a level: camera, touch panel and lobby at once, the tap hint and the player half a second later,
/// and on the first touch the win and fail watchers and the in-game screen.
/// </summary>
public class StartController : BaseGameplayController
{
    public BaseTapMoveRoadPlayer PlayerController;
    public CameraFollowTargetController CameraFollowTarget;
    public WinController WinController;
    public FailController FailController;
    // At 0 game time stands, so the start's half-second wait never ends and the level never takes its first tap.
    [AuthoredRange(0, AboveMin = true)] public float Timescale = 1f;

    TouchPanelCanvas _touchPanel;

    /// <summary>The player listens to the panel and the first touch starts the level.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Raised when the level is ready for its first tap, and on that tap (see <see cref="LevelEventCalls"/>).</summary>
    public event Action EventReady, EventFirstTap;
    TouchPanelDelegate _firstTap;

    protected override void OnStart() => Activate();

    public override void Activate()
    {
        _touchPanel = UIManager.Current?.GetController<TouchPanelCanvas>();
        if (MissingPart() is string missing)
        {
            LevelScreens.ReportUnplayable($"{SceneObject.SourceFile ?? "the level"}: object \"{SceneObject.HierarchyPath}\", StartController: {missing}, so the level cannot start");
            return;
        }
        if (!TryActivate()) return;
        Time.TimeScale = Timescale;
        CameraFollowTarget.Activate();
        _touchPanel.Show();
        Zelkova.Delay.Second(this, 0.5f, Ready);
        LevelScreens.ShowLobby();
    }

    string MissingPart() =>
        CameraFollowTarget == null ? "field \"CameraFollowTarget\" is not set"
        : UIManager.Current == null ? "the level has no UIManager (the level canvas) to take the touches"
        : _touchPanel == null ? "the level's UIManager has no TouchPanelCanvas to take the touches"
        : null;

    void Ready()
    {
        IsReady = true;
        UIManager.Current.GetController<TutorialTapAndHold>()?.Show();
        _firstTap ??= OnFirstTap;
        _touchPanel.EventPointerDown += _firstTap;
        PlayerController?.Activate();
        EventReady?.Invoke();
    }

    public void OnFirstTap()
    {
        _touchPanel.EventPointerDown -= _firstTap;
        IsReady = false;
        UIManager.Current.GetController<TutorialTapAndHold>()?.Hide();
        FailController?.Activate();
        WinController?.Activate();
        Deactivate();
        LevelScreens.HideLobby();
        LevelScreens.ShowInGame();
        EventFirstTap?.Invoke();
    }
}
