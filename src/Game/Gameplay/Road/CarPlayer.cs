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

    // The trail's pieces are made with the level and reused oldest first, so the drive makes no objects: 64 pieces
    // of 1.4 m reach about 90 m behind the car, well out of the camera's view.
    const int TrailPieces = 64;

    Transform _lastTrack;
    float _trackLenght;
    PhysicsBody _rigidbody;
    Transform[] _trail;
    int _nextPiece;

    protected override void OnStart()
    {
        _rigidbody = GetComponent<PhysicsBody>();
        _trackLenght = 0.7f * TrackTemplate.LocalScale.X;
        _trail = new Transform[TrailPieces];
        // All shown once now, so they are woken and the renderers' lists have grown to hold them: laying a piece
        // later only shows it.
        for (int i = 0; i < _trail.Length; i++)
        {
            _trail[i] = SceneObject.Instantiate(TrackTemplate.SceneObject, Transform.Parent).Transform;
            _trail[i].SceneObject.SetActive(true);
        }
        foreach (var piece in _trail) piece.SceneObject.SetActive(false);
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
        var piece = _trail[_nextPiece];
        _nextPiece = (_nextPiece + 1) % _trail.Length;
        piece.SceneObject.SetActive(true);
        piece.SetPositionAndRotation(position, Transform.Rotation);
        return piece;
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
        else if (other.CompareTag("VirtCamera")) CameraFollowTarget.EnterCameraVolume(other);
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
