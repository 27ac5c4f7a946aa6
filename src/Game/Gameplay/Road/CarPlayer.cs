using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>The player as a car: it lays track pieces behind it and is thrown loose by a fatal contact.</summary>
public class CarPlayer : BaseTapMoveRoadPlayer
{
    public Transform TrackTemplate;
    public Collider Collider;
    public FailController FailController;
    public CameraFollowTargetController CameraFollowTarget;

    Transform _lastTrack;
    float _trackLenght;
    PhysicsBody _rigidbody;

    protected override void OnStart()
    {
        _rigidbody = GetComponent<PhysicsBody>();
        _trackLenght = 0.7f * TrackTemplate.LocalScale.X;
        _lastTrack = LayTrack(Transform.Position);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive) return;
        var position = Transform.Position;
        if (Vector3.Distance(position, _lastTrack.Position) > _trackLenght)
            _lastTrack = LayTrack(new Vector3(position.X, -0.5f, position.Z));
    }

    Transform LayTrack(Vector3 position)
    {
        var piece = SceneObject.Instantiate(TrackTemplate.SceneObject, Transform.Parent);
        piece.SetActive(true);
        piece.Transform.SetPositionAndRotation(position, Transform.Rotation);
        return piece.Transform;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!IsActive) return;
        if (other.CompareTag("Fatal") && FailController.IsActive)
        {
            Deactivate();
            Collider.IsTrigger = false;
            if (_rigidbody != null)
            {
                // Driven, the car floats on its mover; loose, it must fall, or any lift from the hit carries it away.
                _rigidbody.IsKinematic = false;
                _rigidbody.UseGravity = true;
            }
            FailController.Execute();
        }
        else if (other.CompareTag("VirtCamera"))
        {
            var virtualCamera = other.GetComponentInParent<VirtualCamera>();
            if (virtualCamera != null) CameraFollowTarget.ActivateVirtualCamera(virtualCamera);
        }
    }

    public override void SetWin()
    {
        OnTapUp();
        Deactivate();
    }

    public override void SetFail()
    {
        OnTapUp();
        Deactivate();
    }

    public override void Deactivate()
    {
        base.Deactivate();
        _movingPerformer.Deactivate();
    }
}
