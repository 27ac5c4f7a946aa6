using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// A loose physics car pushed forward each step until it reaches its top speed; any contact but its "Trassa"
/// track makes its push fade out a second later, each contact compounding the fade.
/// </summary>
public class Car : BaseGameplayController
{
    public Vector3 Force;
    public float MaxVelocity = 1f;
    // At 1 the push would never fade, above 1 it would grow: either way the per-step fade would never end.
    [AuthoredRange(0, 1, BelowMax = true)] public float CrashSlowdownKoeff = 0.99f;
    public bool TestCollider = true;
    public bool GoForward = false;

    PhysicsBody _rigidbody;

    protected override void OnStart()
    {
        _rigidbody = GetComponent<PhysicsBody>();
        Activate();
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive || _rigidbody == null) return;
        if (_rigidbody.Velocity.Length() < MaxVelocity)
            _rigidbody.AddForce(Transform.Forward * Force.X * _rigidbody.Mass, ForceMode.Impulse);
    }

    protected override void OnContact(Contact contact)
    {
        if (!TestCollider || contact.SceneObject == null || contact.SceneObject.CompareTag("Trassa")) return;
        CallAfterSeconds(1f, false, FadeStep, this);
    }

    // One step of a crash's fade, then the next a physics step later; each crash runs a fade of its own.
    static readonly Action<object> FadeStep = static state =>
    {
        var car = (Car)state;
        if (car.Force == Vector3.Zero)
        {
            car.Deactivate();
            return;
        }
        car.Force *= car.CrashSlowdownKoeff;
        // Multiplying never reaches exact zero in floats; treat the denormal tail as zero.
        if (car.Force.LengthSquared() < 1e-12f) car.Force = Vector3.Zero;
        car.CallAfterPhysicsSteps(1, FadeStep, car);
    };
}
