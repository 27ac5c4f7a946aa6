using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The hint hand that drags: a simple steering follower that glides from way point to way point of its view,
/// round and round. Distances are in the view's UI units.
/// </summary>
public class TutorialDragToMove : UIElement
{
    public Transform handPivot;
    public float maxVelocity = 12f;
    public float maxForce = 12f;
    public float maxSpeed = 12f;
    public float arriveDistance = 50f;
    [AuthoredRange(0, AboveMin = true)] public float mass = 2f;
    public Transform[] wayPoints = Array.Empty<Transform>();

    int _index;
    Vector3 _currentPoint, _desiredVelocity, _steering, _velocity;

    public int WayPointIndex => _index;

    protected override void OnWake()
    {
        base.OnWake();
        if (wayPoints.Length == 0)
        {
            A.Error("TutorialDragToMove on " + SceneObject.Name + " needs at least one way point; the hand stays still.", "TutorialDragToMove");
            Enabled = false;
            return;
        }
        _index = 0;
        _currentPoint = wayPoints[0].LocalPosition;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var toPoint = _currentPoint - handPivot.LocalPosition;
        // On the point itself there is no direction to steer to: the hand coasts and the arrival below moves on.
        if (toPoint != Vector3.Zero)
        {
            _desiredVelocity = Vector3.Normalize(toPoint) * maxVelocity;
            _steering = Vector3.Min(_desiredVelocity - _velocity, new Vector3(maxForce)) / mass;
            _velocity = Vector3.Min(_velocity + _steering * dt, new Vector3(maxSpeed));
            handPivot.LocalPosition += _velocity * dt;
        }
        if (Vector3.Distance(handPivot.LocalPosition, _currentPoint) > arriveDistance) return;
        _index = (_index + 1) % wayPoints.Length;
        _currentPoint = wayPoints[_index].LocalPosition;
    }
}
