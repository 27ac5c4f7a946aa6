using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>
/// Walks a capsule mover back and forth between two points on the ground, falling under gravity, with a short
/// pause and a turn at each end. Whatever lies on the way (a low step) it climbs as the mover allows.
/// </summary>
public sealed class PacingMover : Behaviour
{
    public Vector3 pointA;
    public Vector3 pointB;
    public float speed = 1.6f;
    public float gravity = 9.81f;
    /// <summary>Seconds it waits at each end.</summary>
    public float pause = 0.6f;
    /// <summary>Degrees per second it turns toward where it walks.</summary>
    public float turnSpeed = 360f;

    CapsuleMover _mover;
    bool _towardB = true;
    float _fall;
    float _waiting;

    /// <summary>Highest the mover's feet have been, world Y.</summary>
    public float HighestFoot { get; private set; } = float.NegativeInfinity;
    public int Turns { get; private set; }

    protected override void OnStart()
    {
        _mover = GetComponent<CapsuleMover>();
        HighestFoot = Transform.Position.Y;
    }

    protected override void OnPhysicsStep()
    {
        if (_mover == null) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var goal = _towardB ? pointB : pointA;
        var flat = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
        float remaining = flat.Length();
        var motion = Vector3.Zero;
        if (_waiting > 0f) _waiting -= dt;
        else if (remaining < 0.02f)
        {
            _towardB = !_towardB;
            _waiting = pause;
            Turns++;
        }
        else
        {
            var direction = flat / remaining;
            motion = direction * MathF.Min(speed * dt, remaining);
            Face(direction, dt);
        }
        _fall = _mover.IsGrounded ? gravity * dt : _fall + gravity * dt;
        motion.Y -= _fall * dt;
        _mover.Move(motion);
        HighestFoot = MathF.Max(HighestFoot, Transform.Position.Y);
    }

    void Face(Vector3 direction, float dt)
    {
        var want = Rotations.LookRotation(direction, Vector3.UnitY);
        var now = Transform.Rotation;
        float angle = Rotations.Angle(now, want);
        if (angle < 0.01f) return;
        Transform.Rotation = Quaternion.Slerp(now, want, MathF.Min(1f, turnSpeed * dt / angle));
    }
}
