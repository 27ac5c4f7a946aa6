using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Brings a lying ragdoll to rest. Capsules lying on a flat face touch it along a line, and the solver keeps them
/// rocking and rolling a little for as long as they lie, so a ragdoll never fell asleep and its limbs crept. While
/// every bone is slower than the profile's rest speed, the bones' angular drag grows toward the rest drag (a rolling
/// resistance of sorts) and, once it is reached, the bones may sleep under the rest's looser sleep speeds, so the
/// rocking that is left freezes instead of creeping on. Anything that moves a bone faster (a hit, a
/// grab, a limb sliding off the body) gives every bone its own drag back before the next step.
/// </summary>
public sealed class RestDamping
{
    PhysicsBody[] _bodies = [];
    float[] _ownDrags = [];
    float _restingFor;
    bool _damped, _sleepy;

    public bool damped => _damped;

    public void SetUp(Ragdoll aRagdoll)
    {
        _bodies = new PhysicsBody[Ragdoll.bonesCount];
        _ownDrags = new float[Ragdoll.bonesCount];
        for (int b = 0; b < Ragdoll.bonesCount; b++)
        {
            _bodies[b] = aRagdoll.GetBone(Ragdoll.humanBones[b]).rigidbody;
            _ownDrags[b] = _bodies[b].AngularDrag;
        }
    }

    /// <summary>Called every physics step the ragdoll lies limp.</summary>
    public void Step(RagdollControllerProfile aProfile, float aDt)
    {
        float limit = aProfile.restSpeed * aProfile.restSpeed;
        for (int b = 0; b < _bodies.Length; b++)
        {
            if (_bodies[b].Velocity.LengthSquared() <= limit) continue;
            Release();
            return;
        }
        _restingFor += aDt;
        float share = aProfile.restRampTime > 0f ? System.Math.Clamp(_restingFor / aProfile.restRampTime, 0f, 1f) : 1f;
        for (int b = 0; b < _bodies.Length; b++)
        {
            float drag = float.Lerp(_ownDrags[b], MathF.Max(_ownDrags[b], aProfile.restAngularDrag), share);
            if (_bodies[b].AngularDrag != drag) _bodies[b].AngularDrag = drag;
        }
        _damped = true;
        if (share < 1f || _sleepy) return;
        _sleepy = true;
        foreach (var body in _bodies) body.SleepThresholds = (aProfile.restSleepSpeed, aProfile.restSleepAngularSpeed);
    }

    /// <summary>Gives every bone its own angular drag back.</summary>
    public void Release()
    {
        _restingFor = 0f;
        if (!_damped) return;
        for (int b = 0; b < _bodies.Length; b++) _bodies[b].AngularDrag = _ownDrags[b];
        _damped = false;
        if (!_sleepy) return;
        foreach (var body in _bodies) body.SleepThresholds = null;
        _sleepy = false;
    }
}
