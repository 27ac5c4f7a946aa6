using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// Walks its object along a chain of roads in the physics step: accelerating or slowing by a per-step amount,
/// on a road by distance along its centre line and between roads on a straight crossing to the next road's start.
/// </summary>
public class ERMovingPerformer : BaseGameplayController
{
    // Below 0 the speed's clamp has no range to clamp to (it threw every step).
    [AuthoredRange(0)] public float MaxSpeed = 20f;
    public float Acceleration = 0.5f;
    // Above 1 a released mover would speed up without end, below 0 it would run backwards every other step.
    [AuthoredRange(0, 1)] public float SlowdownKoef = 0.95f;
    public bool IsSlowdown = false;
    public Vector3 Offset;
    public Vector3 OffsetEndCross;
    public bool IsSmouthPosition = false;
    public Transform StartMarker;
    public Transform EndMarker;

    const float TurnRate = 6f;

    Action _onRoadsOverCallback;
    RoadNetwork _roadNetwork;
    Road _road;
    SceneObject[] _roadsGO;
    readonly List<Road> _allRoads = new();
    bool _useAllRoads;
    int _currentElement;
    float _distance;
    float _currentSpeed;
    int _roadIndex;
    float _lenghtRoad;
    MoveMode _moveMode = MoveMode.Cross;
    Vector3 _startCrossPoint;
    Vector3 _endCrossPoint;
    Vector3 _nextTargetPosition;
    bool _inRoadsOver;
    bool _reportedEmptyRoad;

    /// <summary>Distance walked since the mover was last activated with its roads, crossings included.</summary>
    public float Travelled { get; private set; }
    public float CurrentSpeed => _currentSpeed;
    public float Distance => _distance;
    public int RoadIndex => _roadIndex;
    public MoveMode Mode => _moveMode;

    public override void Activate()
    {
        base.Activate();
        _lenghtRoad = 0f;
        _moveMode = MoveMode.Cross;
        _currentElement = 0;
        _distance = 0f;
        _currentSpeed = 0f;
        _roadIndex = 0;
        Travelled = 0f;
    }

    public ERMovingPerformer Activate(RoadNetwork aRoadNetwork, SceneObject[] aRoadsGO, int startRoadIndex)
    {
        Activate();
        _roadNetwork = aRoadNetwork;
        _roadIndex = startRoadIndex;
        _roadsGO = aRoadsGO;
        _useAllRoads = false;
        SelectNextRoad();
        return this;
    }

    public ERMovingPerformer Activate(RoadNetwork aRoadNetwork)
    {
        Activate();
        _roadNetwork = aRoadNetwork;
        _roadsGO = null;
        _useAllRoads = true;
        aRoadNetwork.GetRoads(_allRoads);
        SelectNextRoad();
        return this;
    }

    public ERMovingPerformer OnRoadsOver(Action callback)
    {
        _onRoadsOverCallback = callback;
        return this;
    }

    public void ContinueOnStartRoad()
    {
        _roadIndex = 0;
        base.Activate();
        SelectNextRoad();
    }

    public Road GetRRoad(int roadIndex)
    {
        if (!_useAllRoads)
            return _roadsGO != null && roadIndex >= 0 && roadIndex < _roadsGO.Length ? _roadNetwork.GetRoad(_roadsGO[roadIndex]) : null;
        return _roadIndex >= 0 && _roadIndex < _allRoads.Count ? _allRoads[_roadIndex] : null;
    }

    void SelectNextRoad()
    {
        _road = GetRRoad(_roadIndex);
        // A road without control points has no start to walk from (its position queries threw every step): the
        // walk ends there, as at an object that carries no road.
        if (_road != null && _road.MarkerCount == 0)
        {
            if (!_reportedEmptyRoad) Zelkova.A.Warning($"{SceneObject.HierarchyPath}: road \"{_road.SceneObject.HierarchyPath}\" ({_road.SceneObject.SourceFile ?? "made in code"}) has no points; the walk ends there.", nameof(ERMovingPerformer));
            _reportedEmptyRoad = true;
            _road = null;
        }
        if (_road == null)
        {
            Deactivate();
            // A callback that sends the mover straight back onto no road (a circular car without a first road)
            // would call itself without end; from inside it, the mover only stops.
            if (_inRoadsOver) return;
            _inRoadsOver = true;
            try { _onRoadsOverCallback?.Invoke(); }
            finally { _inRoadsOver = false; }
            return;
        }
        if (_moveMode == MoveMode.Cross) EnterRoad();
        else BuildCrossing();
    }

    void EnterRoad()
    {
        _roadIndex++;
        _lenghtRoad = _road.Length;
        var p = Transform.Position;
        Transform.Forward = _road.GetDirection(0f);
        Transform.Translate(-Offset);
        var q = Transform.Position;
        Transform.Position = p;
        // The walk resumes where the mover stands, not from the road's start; one standing before the start
        // starts there (its distance from the start would otherwise throw it that far past it).
        var start = _road.GetMarkerPosition(0);
        _distance = Vector3.Dot(q - start, Transform.Forward) < 0f ? 0f : Vector3.Distance(start, q);
        _currentElement = 0;
        _moveMode = MoveMode.Road;
    }

    void BuildCrossing()
    {
        _startCrossPoint = Transform.Position;
        var rotation = Transform.Rotation;
        Transform.Position = _road.GetMarkerPosition(0);
        Transform.Forward = _road.GetDirection(0f);
        Transform.Translate(Offset);
        _endCrossPoint = Transform.Position + OffsetEndCross;
        Transform.SetPositionAndRotation(_startCrossPoint, rotation);
        if (StartMarker != null) StartMarker.Position = _startCrossPoint;
        if (EndMarker != null) EndMarker.Position = _endCrossPoint;
        _lenghtRoad = Vector3.Distance(_startCrossPoint, _endCrossPoint);
        _distance = 0f;
        _currentElement = 0;
        _moveMode = MoveMode.Cross;
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive) return;
        float dt = Time.FixedDeltaTime;
        // Per step, not scaled by the step length.
        _currentSpeed = IsSlowdown ? _currentSpeed * SlowdownKoef : System.Math.Clamp(_currentSpeed + Acceleration, 0f, MaxSpeed);
        _distance += dt * _currentSpeed;
        Travelled += dt * _currentSpeed;
        if (_moveMode == MoveMode.Cross) StepCross(dt);
        else StepRoad(dt);
        if (_distance > _lenghtRoad) SelectNextRoad();
    }

    void StepCross(float dt)
    {
        _nextTargetPosition = Math.GetPointOnSegment(_startCrossPoint, _endCrossPoint, _distance);
        Transform.Position = _nextTargetPosition;
        var toEnd = _endCrossPoint - Transform.Position;
        if (toEnd.Length() <= 0.001f) return;
        var current = Transform.Rotation;
        var blended = Quaternion.Slerp(current, Rotations.LookRotation(toEnd), System.Math.Clamp(dt * TurnRate, 0f, 1f));
        var euler = Rotations.ToEuler(current);
        euler.Y = Rotations.ToEuler(blended).Y;
        Transform.Rotation = Rotations.FromEuler(euler);
    }

    void StepRoad(float dt)
    {
        _nextTargetPosition = _road.GetPoint(_distance, ref _currentElement);
        var dir = _road.GetDirection(_distance, ref _currentElement);
        if (IsSmouthPosition)
        {
            float k = System.Math.Clamp(dt * TurnRate, 0f, 1f);
            var forward = Vector3.Lerp(Transform.Forward, dir, k);
            if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
            // The offset belongs to the target: added to the blended position, it piled up step after step until
            // the mover sat 1 / k offsets (8 at 50 steps a second) off the road.
            var target = _nextTargetPosition + Transform.TransformDirection(Offset);
            Transform.Position = Vector3.Lerp(Transform.Position, target, k);
        }
        else
        {
            Transform.Forward = dir;
            Transform.Position = _nextTargetPosition;
            Transform.Translate(Offset);
        }
    }
}
