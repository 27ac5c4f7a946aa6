using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>
/// Walks its object along a road by distance, turns round at each end and walks back. The animator's root
/// motion is taken and dropped: the road decides where the feet go, the blend value only picks the gait.
/// </summary>
public sealed class RoadWalker : Behaviour, IRootMotionReceiver
{
    public Road road;
    /// <summary>Metres per second along the road.</summary>
    public float speed = 1.4f;
    /// <summary>The animator's "Speed" while walking (1 = the walk clip, whose stride matches 1.4 m/s).</summary>
    public float gait = 1f;
    /// <summary>Seconds spent turning round at an end.</summary>
    public float turnTime = 0.9f;

    Animator _animator;
    int _speedId = -1;
    int _segment;
    float _distance;
    int _heading = 1;
    float _turning;
    Quaternion _turnFrom, _turnTo;

    /// <summary>Distance along the road, metres from its start.</summary>
    public float Distance => _distance;
    /// <summary>Ends of the road reached so far.</summary>
    public int EndsReached { get; private set; }
    /// <summary>Metres walked in total, both ways.</summary>
    public float Walked { get; private set; }

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null) _speedId = _animator.ParameterId("Speed");
        Place();
    }

    protected override void OnFrame()
    {
        if (road == null || road.Length <= 0f) return;
        float dt = Time.DeltaTime;
        if (_turning > 0f)
        {
            _turning = MathF.Max(0f, _turning - dt);
            float u = 1f - _turning / turnTime;
            Transform.Rotation = Quaternion.Slerp(_turnFrom, _turnTo, u * u * (3f - 2f * u));
            SetGait(0f);
            return;
        }
        SetGait(gait);
        float step = speed * dt;
        float next = _distance + _heading * step;
        float length = road.Length;
        if (next >= length || next <= 0f)
        {
            next = Math.Clamp(next, 0f, length);
            BeginTurn();
        }
        Walked += MathF.Abs(next - _distance);
        _distance = next;
        Place();
    }

    void BeginTurn()
    {
        EndsReached++;
        _heading = -_heading;
        _turnFrom = Transform.Rotation;
        _turnTo = Rotations.AngleAxis(180f, Vector3.UnitY) * _turnFrom;
        _turning = turnTime;
        if (turnTime <= 0f) Transform.Rotation = _turnTo;
    }

    void Place()
    {
        if (road == null) return;
        var point = road.GetPoint(_distance, ref _segment);
        var direction = road.GetDirection(_distance, ref _segment) * _heading;
        Transform.Position = point;
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    void SetGait(float value)
    {
        if (_speedId >= 0) _animator.SetFloat(_speedId, value);
    }

    public void OnRootMotion(Animator animator, Vector3 deltaPosition, Quaternion deltaRotation) { }
}
