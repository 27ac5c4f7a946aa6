using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Brings a lying ragdoll to rest. Capsules lying on a flat face touch it along a line, and the solver keeps them
/// rocking (0.1-0.6 rad/s with single steps of 1 rad/s) for as long as they lie, above the world's sleep speeds, so a
/// ragdoll never fell asleep and its limbs crept. While every bone is slower than the profile's rest speed, the
/// bones' angular drag grows toward the rest drag (a rolling resistance of sorts); once it is reached and no bone has
/// strayed from where it lay over the rest's sleep time, the whole ragdoll is put to sleep as one, together with
/// whatever lies on it and keeps its place as well (a box left on the body). Anything that
/// touches it wakes it as it wakes any sleeping body; woken, or with a bone faster than the wake speed (a hit, a
/// grab), every bone gets its own drag back before the next step.
/// </summary>
public sealed class RestDamping
{
    PhysicsBody[] _bodies = [];
    RestSettings _settings = new();
    float[] _ownDrags = [];
    Vector3[] _lay = [];
    Quaternion[] _layTurn = [];
    float _restingFor, _quietFor;
    // Bodies of the figure's group that are not its own (a box lying on it, another figure), with where they lay: a
    // box still sliding over the body must not be frozen with it, one that lies still must not keep both awake.
    readonly List<PhysicsBody> _others = new();
    readonly List<(Vector3 Position, Quaternion Rotation)> _othersLay = new();
    readonly List<PhysicsBody> _connected = new();
    bool _damped, _slept;

    /// <summary>The figure's bodies, each with the angular drag it has now as its own.</summary>
    public void SetUp(PhysicsBody[] aBodies, RestSettings aSettings)
    {
        _settings = aSettings;
        _bodies = aBodies;
        _ownDrags = new float[aBodies.Length];
        _lay = new Vector3[aBodies.Length];
        _layTurn = new Quaternion[aBodies.Length];
        for (int b = 0; b < aBodies.Length; b++) _ownDrags[b] = aBodies[b].AngularDrag;
    }

    /// <summary>Called every physics step the figure lies limp.</summary>
    public void Step(float aDt)
    {
        float fastest = 0f;
        bool asleep = true;
        foreach (var body in _bodies)
        {
            fastest = MathF.Max(fastest, body.Velocity.LengthSquared());
            asleep &= body.IsSleeping;
        }
        if (asleep) return;
        // Woken (something touched it) or hit hard: knocked about with the bones' own drag.
        if (_slept || fastest > _settings.wakeSpeed * _settings.wakeSpeed)
        {
            Release();
            return;
        }
        // A limb slipping a little holds the drag where it is: dropping it there let the rocking grow back.
        if (fastest > _settings.speed * _settings.speed) return;
        _restingFor += aDt;
        float share = _settings.rampTime > 0f ? System.Math.Clamp(_restingFor / _settings.rampTime, 0f, 1f) : 1f;
        for (int b = 0; b < _bodies.Length; b++)
        {
            float drag = float.Lerp(_ownDrags[b], MathF.Max(_ownDrags[b], _settings.angularDrag), share);
            if (_bodies[b].AngularDrag != drag) _bodies[b].AngularDrag = drag;
        }
        _damped = true;
        if (share < 1f || !StillWhereItLay())
        {
            Lie();
            return;
        }
        _quietFor += aDt;
        if (_quietFor < _settings.sleepTime) return;
        // Not while a bone hangs from something (a grab).
        if (Hangs()) return;
        _bodies[0].SleepWithConnected();
        _slept = true;
        Lie();
    }

    bool Hangs()
    {
        foreach (var body in _bodies)
            if (body.GetComponent<FixedJoint>() != null) return true;
        return false;
    }

    bool StillWhereItLay()
    {
        float cos = MathF.Cos(_settings.sleepAngle * MathF.PI / 360f);
        for (int b = 0; b < _bodies.Length; b++)
            if (!Near(_bodies[b], _lay[b], _layTurn[b], cos)) return false;
        CollectOthers();
        if (_connected.Count != _others.Count) return false;
        foreach (var other in _connected)
        {
            int i = _others.IndexOf(other);
            if (i < 0 || !Near(other, _othersLay[i].Position, _othersLay[i].Rotation, cos)) return false;
        }
        return true;
    }

    bool Near(PhysicsBody aBody, Vector3 aPosition, Quaternion aRotation, float aCos) =>
        Vector3.DistanceSquared(aBody.Position, aPosition) <= _settings.sleepDistance * _settings.sleepDistance
        && MathF.Abs(Quaternion.Dot(aBody.Rotation, aRotation)) >= aCos;

    /// <summary>The bodies in the figure's group that are not its own, into <see cref="_connected"/>.</summary>
    void CollectOthers()
    {
        _connected.Clear();
        if (_bodies.Length == 0) return;
        _bodies[0].GetConnectedBodies(_connected);
        for (int i = _connected.Count - 1; i >= 0; i--)
            if (Array.IndexOf(_bodies, _connected[i]) >= 0) _connected.RemoveAt(i);
    }

    /// <summary>Takes where the bones lie now as the place they must keep to fall asleep.</summary>
    void Lie()
    {
        _quietFor = 0f;
        for (int b = 0; b < _bodies.Length; b++)
        {
            _lay[b] = _bodies[b].Position;
            _layTurn[b] = _bodies[b].Rotation;
        }
        CollectOthers();
        _others.Clear();
        _othersLay.Clear();
        foreach (var other in _connected)
        {
            _others.Add(other);
            _othersLay.Add((other.Position, other.Rotation));
        }
    }

    /// <summary>Gives every bone its own angular drag back.</summary>
    public void Release()
    {
        if (!_damped) return;
        _restingFor = 0f;
        _slept = false;
        Lie();
        for (int b = 0; b < _bodies.Length; b++) _bodies[b].AngularDrag = _ownDrags[b];
        _damped = false;
    }
}
