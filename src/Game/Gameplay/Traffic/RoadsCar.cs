/*
 * Activate shows the car and starts a wait, after which StartDriving hands the roads to the road
 * mover; the mover calls RoadsOver when they run out. RoadsOver first tells the
 * TransportController, if one is set, then with auto repeat puts the car back and calls Activate
 * again. OnWake must run before all this, as it finds the mover and sets the start pose, the delay
 * and both callbacks.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A traffic car that drives its roads with the road mover, after a start delay drawn once.</summary>
public class RoadsCar : BaseGameplayController
{
    public Vector2 RangeDelayOnStart;
    public bool RepeateStartDelay = false;
    public int StartRoadIndex = 0;

    ERMovingPerformer _movingPerformer;
    Vector3 _startPosition;
    Vector3 _startRotation;
    float _delayOnStart;
    TransportController _transportController;
    RoutineHandle _startWait;

    RoadNetwork _network;
    SceneObject[] _roads;
    bool _autoRepeate;
    Zelkova.Delay.CallBack _start;
    Action _roadsOver;
    bool _reportedNoRoad;

    public ERMovingPerformer MovingPerformer => _movingPerformer;

    protected override void OnWake()
    {
        _movingPerformer = GetComponent<ERMovingPerformer>();
        _startPosition = Transform.Position;
        _startRotation = Transform.EulerAngles;
        _delayOnStart = World.Current.Random.Range(RangeDelayOnStart.X, RangeDelayOnStart.Y);
        _start = StartDriving;
        _roadsOver = RoadsOver;
    }

    public void Activate(RoadNetwork aRoadNetwork, SceneObject[] aRoadsGO, bool AutoRepeate)
    {
        base.Activate();
        SceneObject.SetActive(true);
        _network = aRoadNetwork;
        _roads = aRoadsGO;
        _autoRepeate = AutoRepeate;
        // The handle is kept so that Deactivate can stop the wait; otherwise a car switched off
        // while waiting would still start driving.
        _startWait = Zelkova.Delay.Second(this, _delayOnStart, _start);
    }

    void StartDriving()
    {
        // A drawn delay of 3 s holds back the first start only; later starts wait 0 s, or the same
        // 3 s again when RepeateStartDelay is set.
        if (!RepeateStartDelay) _delayOnStart = 0f;
        _movingPerformer.OnRoadsOver(_roadsOver).Activate(_network, _roads, StartRoadIndex);
    }

    void RoadsOver()
    {
        _transportController?.CarWayOvered(this);
        if (!_autoRepeate) return;
        // Over before it moved, it has no road to drive: a restart would end the same way, every frame.
        if (_movingPerformer.Travelled == 0f)
        {
            if (!_reportedNoRoad) Zelkova.A.Warning($"{SceneObject.HierarchyPath} ({SceneObject.SourceFile ?? "made in code"}): no road to drive, so the car stays where it stands instead of restarting.", nameof(RoadsCar));
            _reportedNoRoad = true;
            // Set directly because Deactivate would also hide the car, which is meant to stay in
            // view.
            IsActive = false;
            return;
        }
        SetOnStartPos();
        Activate(_network, _roads, true);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        _startWait.Stop();
        _movingPerformer.Deactivate();
        SceneObject.SetActive(false);
    }

    public void SetSlowDown(bool value) => _movingPerformer.IsSlowdown = value;

    public void SetOnStartPos() => Transform.SetPositionAndRotation(_startPosition, Rotations.FromEuler(_startRotation));

    public void ContinueOnStartRoad() => _movingPerformer.ContinueOnStartRoad();

    public void SetController(TransportController tc) => _transportController = tc;
}
