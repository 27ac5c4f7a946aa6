using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// Sits on the level camera: makes a follower when the level starts and offers the offset and angle changes
/// that hardships and camera volumes ask for. Its settings are copied to the follower once, at activation.
/// </summary>
public class CameraFollowTargetController : BaseGameplayController
{
    public Transform Target;
    public Transform RotationTarget;
    public bool RotationFollow = false;
    public float PosSpeedDelay = 1f;
    public float TurnSpeedDelay = 1f;
    // Copied to the follower with clamping always on; upside down it would hold the camera at its lower bound.
    [AuthoredOrderedRange] public Vector2 ClampY;
    public bool UseDistance = false;
    public float Distance = 0f;

    Follower _follower;

    public Follower Follower => _follower;

    public override void Activate()
    {
        if (!TryActivate()) return;
        _follower = SceneObject.AddComponent<Follower>();
        _follower.ClampY = ClampY;
        _follower.UseClampY = true;
        _follower.RotationFollow = RotationFollow;
        _follower.PosSpeedDelay = PosSpeedDelay;
        _follower.TurnSpeedDelay = TurnSpeedDelay;
        _follower.CamDistance = Distance;
        _follower.UseDinstance = UseDistance;
        _follower.Activate(Target, RotationTarget);
        // Obstacles marked to fade turn see-through while they hide the target from this camera.
        var camera = GetComponent<Camera>();
        if (camera != null) camera.KeepVisible = Target;
    }

    public override void Deactivate()
    {
        IsActive = false;
        _follower?.Deactivate();
    }

    public void SetLockPositionFollow() => _follower.PositionFollow = false;

    public void SetRotationFollow(bool isFollow) => _follower.RotationFollow = isFollow;

    public void SetNewDeltaPosition(Vector3 value) => _follower.SetNewDeltaPos(value);

    public void SetNewDeltaPosition(Vector3 value, float delay) => _follower.TweenDeltaPos(value, delay);

    public void ActivateVirtualCamera(VirtualCamera virtCamera) =>
        _follower.CalculateNewDeltaPosition(virtCamera.CamPosition(), virtCamera.CamRotation(), virtCamera.Duration);

    /// <summary>The player entered a "VirtCamera" volume: the camera takes the pose of the virtual camera it belongs to.</summary>
    public void EnterCameraVolume(Collider volume)
    {
        var virtualCamera = volume.GetComponentInParent<VirtualCamera>();
        if (virtualCamera != null) ActivateVirtualCamera(virtualCamera);
    }

    public void SetStartDeltaPosition() => _follower.SetStartDelatPos();

    public void SetStartDeltaPosition(float delay) => _follower.TweenToStartDeltaPos(delay);

    public void SetNewRotation(Vector3 rotation, float delay) => Transform.TweenRotation(Rotations.FromEuler(rotation), delay).SetRecyclable();

    public void SetStartRotation(float delay) => _follower.SetStartRotation(delay);
}
