using System.Numerics;
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The touch-stick player: walks where the stick points, as seen from the main camera, carries a health bar and
/// feeds the progress bar with its share of the way to <see cref="target"/>. A stick level ends once for it, won
/// or lost (<see cref="End"/>), whatever volumes it enters afterwards.
/// </summary>
public class PlayerMovement : Behaviour
{
    public float movementSpeed = 2.8f;
    public Vector3 healthBarOffset = new(0f, 0.75f, 0f);
    public Transform target;
    public float Health = 100f;

    Transform _t;
    PhysicsBody _body;
    TouchStickController _controller;
    InGameController _ingame;
    HealthBarController _healthBarController;
    float _totalDist;
    int _healthBarIndex = -1;

    public StickLevelOutcome Outcome { get; private set; }

    protected override void OnWake()
    {
        _t = Transform;
        _body = GetComponent<PhysicsBody>();
    }

    protected override void OnStart()
    {
        var menu = ZelEngine.Get<Menu>();
        _controller = menu?.GetController<TouchStickController>();
        _ingame = menu?.GetController<InGameController>();
        _healthBarController = menu?.GetController<HealthBarController>();
        _totalDist = target == null ? 0f : Vector3.Distance(_t.Position, target.Position);
        if (_healthBarController != null) _healthBarIndex = _healthBarController.view.RequestBar(HealthBarKind.Player);
    }

    protected override void OnFrame()
    {
        if (_healthBarController != null)
            _healthBarController.UpdateBarWorld(_healthBarIndex, Health / 100f, _t.Position + healthBarOffset);
        var stick = _controller == null ? Vector2.Zero : _controller.Direction;
        var camera = Camera.Main;
        var v = new Vector3(stick.X, 0f, stick.Y);
        if (camera != null) v = Vector3.Transform(v, camera.Transform.Rotation);
        if (_body != null) _body.Velocity = new Vector3(v.X, 0f, v.Z) * movementSpeed;
        if (_ingame != null && _totalDist > 0f && _ingame.IsShowing)
            _ingame.SetProgress(ZelMath.TrimToRange(1f - Vector3.Distance(_t.Position, target.Position) / _totalDist, 0f, 1f));
    }

    /// <summary>Ends the level for this player; false when it has ended already.</summary>
    public bool End(StickLevelOutcome aOutcome)
    {
        if (Outcome != StickLevelOutcome.Playing) return false;
        Outcome = aOutcome;
        return true;
    }

    protected override void OnDestroyed()
    {
        if (_healthBarController?.view != null) _healthBarController.ReleaseBar(_healthBarIndex);
    }
}

public enum StickLevelOutcome { Playing, Lost, Won }
