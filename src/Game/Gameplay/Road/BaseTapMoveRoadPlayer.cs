using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Connects the road mover on its object to the level's touch panel: the finger down accelerates, lifted slows.
/// It walks its listed roads, or every road of the scene when none are listed.
/// </summary>
public class BaseTapMoveRoadPlayer : BaseGameplayController
{
    public SceneObject[] Roads = Array.Empty<SceneObject>();

    protected RoadNetwork _roadNetwork;
    protected TouchPanelCanvas _touchPanel;
    protected ERMovingPerformer _movingPerformer;

    TouchPanelDelegate _tapDown;
    TouchPanelDelegate _tapUp;
    Action _roadsOver;

    public ERMovingPerformer MovingPerformer => _movingPerformer;

    protected override void OnWake()
    {
        _roadNetwork = RoadNetwork.Of(SceneObject);
        _movingPerformer = GetComponent<ERMovingPerformer>();
        _tapDown = OnTapDown;
        _tapUp = OnTapUp;
        _roadsOver = RoadsOver;
    }

    public override void Activate()
    {
        if (!TryActivate()) return;
        _touchPanel = UIManager.Current.GetController<TouchPanelCanvas>();
        _touchPanel.EventPointerDown += _tapDown;
        _touchPanel.EventPointerUp += _tapUp;
        _movingPerformer.IsSlowdown = true;
        _movingPerformer.OnRoadsOver(_roadsOver);
        if (Roads.Length > 0) _movingPerformer.Activate(_roadNetwork, Roads, 0);
        else _movingPerformer.Activate(_roadNetwork);
    }

    public override void Deactivate()
    {
        IsActive = false;
        if (_touchPanel == null) return;
        _touchPanel.EventPointerDown -= _tapDown;
        _touchPanel.EventPointerUp -= _tapUp;
    }

    public virtual void OnTapDown() => _movingPerformer.IsSlowdown = false;

    public virtual void OnTapUp() => _movingPerformer.IsSlowdown = true;

    public virtual void SetWin() => OnTapUp();

    public virtual void SetFail() => OnTapUp();

    /// <summary>Raised when the runner has come to the end of its roads (after a win it runs on to there).</summary>
    public event Action EventRoadsOver;

    public virtual void RoadsOver()
    {
        Deactivate();
        EventRoadsOver?.Invoke();
    }
}
