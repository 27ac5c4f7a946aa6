using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// Trails a target at an offset in the physics step and turns toward a look target, both by blending a share
/// of the remaining way each step, so the camera glides and never snaps.
/// </summary>
public class Follower : GamePlayElement
{
    public bool PositionFollow = true;
    public float PosSpeedDelay = 1f;
    public bool RotationFollow = true;
    public float TurnSpeedDelay = 1f;
    public Vector2 ClampY;
    public bool UseClampY = false;
    public bool UseDinstance = false;
    public float CamDistance = 0f;
    public bool UseRuntimeDinstace = false;

    Transform _target;
    Transform _rotationTarget;
    Vector3 _startPos;
    Vector3 _startRotation;
    Vector3 _curDeltaPos;
    Vector3 _startDeltaPos;
    Transform _fallen;
    Vector3 _fallenOffset;
    float _fallenDropDegrees;

    public Vector3 CurrentDeltaPosition => _curDeltaPos;
    public Transform Target => _target;

    public void Activate(Transform aTarget, Transform aRotationTarget)
    {
        IsActive = true;
        _target = aTarget;
        _rotationTarget = aRotationTarget;
        if (UseDinstance) Transform.Position = Math.GetPointOnSegment(_target.Position, Transform.Position, CamDistance);
        _startPos = Transform.Position;
        _startRotation = Transform.EulerAngles;
        _curDeltaPos = _startDeltaPos = _startPos - _target.Position;
    }

    public void Deactivate() => IsActive = false;

    // Where a fallen body sits on screen: this share of the half-height below the centre, under the game-over panel.
    const float FallenScreenDrop = 0.62f;

    /// <summary>
    /// From a fail on: trails <paramref name="body"/> (the crumpled runner's hips) at the offset the camera has now
    /// and turns so that it sits low on the screen, below the game-over panel. The followed mover stands still once
    /// the runner fails, and a body thrown off the road left the picture.
    /// </summary>
    public void FrameFallen(Transform body)
    {
        if (body == null) return;
        _fallen = body;
        _fallenOffset = Transform.Position - body.Position;
        float halfFov = (GetComponent<Camera>()?.FieldOfView ?? 60f) * 0.5f * MathF.PI / 180f;
        _fallenDropDegrees = MathF.Atan(FallenScreenDrop * MathF.Tan(halfFov)) * 180f / MathF.PI;
        Tween.Kill(Transform); // a camera turn still running would pull against the framing
    }

    bool FollowFallen(float dt)
    {
        if (_fallen == null) return false;
        if (_fallen.SceneObject.IsDestroyed) return true;
        var body = _fallen.Position;
        var p = Transform.Position = MoveToward(Transform.Position, body + _fallenOffset, dt);
        var look = body - p;
        if (look.LengthSquared() > 1e-8f)
        {
            var framed = Rotations.LookRotation(look) * Rotations.AngleAxis(-_fallenDropDegrees, Vector3.UnitX);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, framed, System.Math.Clamp(FallenTurnRate * dt, 0f, 1f));
        }
        return true;
    }

    // About a second to settle, the time game over takes to come up.
    const float FallenTurnRate = 4f;

    protected override void OnPhysicsStep()
    {
        if (!IsActive || _target == null) return;
        float dt = Time.FixedDeltaTime;
        if (FollowFallen(dt)) return;
        var r0 = Transform.Rotation;
        var t = _target.Position;
        var c = UseRuntimeDinstace ? Math.GetPointOnSegment(t, Transform.Position, CamDistance) : Transform.Position;
        // A rate of more than one step's worth would carry the camera past its place and the turn past its look
        // (above two steps' worth without end), so a blend goes at most the whole way.
        if (PositionFollow)
        {
            Transform.Position = MoveToward(c, t + _curDeltaPos, dt);
        }
        if (RotationFollow && _rotationTarget != null)
        {
            var look = _rotationTarget.Position - c;
            if (look.LengthSquared() > 1e-8f)
                Transform.Rotation = Quaternion.Slerp(r0, Rotations.LookRotation(look), System.Math.Clamp(TurnSpeedDelay * dt, 0f, 1f));
        }
    }

    Vector3 MoveToward(Vector3 from, Vector3 goal, float dt)
    {
        var p = Vector3.Lerp(from, goal, System.Math.Clamp(PosSpeedDelay * dt, 0f, 1f));
        if (UseClampY) p.Y = System.Math.Clamp(p.Y, ClampY.X, System.Math.Max(ClampY.X, ClampY.Y));
        return p;
    }

    public void SetNewDeltaPos(Vector3 value) => _curDeltaPos = value;

    /// <summary>Glides the offset to <paramref name="value"/> in <paramref name="delay"/> seconds.</summary>
    public void TweenDeltaPos(Vector3 value, float delay) => Tween.To(_getDeltaPos, _setDeltaPos, value, delay).SetRecyclable();

    public void AddToDeltaPos(Vector3 value) => _curDeltaPos += value;

    public void SetStartDelatPos() => _curDeltaPos = _startDeltaPos;

    public void TweenToStartDeltaPos(float delay) => TweenDeltaPos(_startDeltaPos, delay);

    public void CalculateNewDeltaPosition(Vector3 aPosition, Vector3 aRotation, float delay)
    {
        var newDelta = aPosition - _target.Position;
        Tween.Kill(SceneObject);
        // A second volume within one duration starts a second tween beside the first; the newer one wins.
        TweenDeltaPos(newDelta, delay);
        if (!RotationFollow) Transform.TweenRotation(Rotations.FromEuler(aRotation), delay).SetRecyclable();
    }

    // Camera turns keep no tween: theirs go back to the pool when they end, and the accessors are made with the
    // follower, so a turn (the first included) allocates nothing.
    readonly Func<Vector3> _getDeltaPos;
    readonly Action<Vector3> _setDeltaPos;

    public Follower()
    {
        _getDeltaPos = () => _curDeltaPos;
        _setDeltaPos = v => _curDeltaPos = v;
    }

    public void SetStartRotation(float delay) => Transform.TweenRotation(Rotations.FromEuler(_startRotation), delay).SetRecyclable();

    public void CamToTransformData(Transform aTransformData, float delay, Action callBack)
    {
        IsActive = false;
        Transform.TweenRotation(aTransformData.Rotation, delay);
        var move = Transform.TweenPosition(aTransformData.Position, delay);
        if (callBack != null) move.OnComplete(callBack);
    }
}
