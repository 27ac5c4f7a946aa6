using System.Collections;
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// A physics ball launched from a point toward another; gravity bends its path. Its object carries the body and a
/// sphere collider, its first child the visible ball.
/// </summary>
public sealed class CannonBall : Behaviour
{
    public PhysicsBody rb;

    protected override void OnWake()
    {
        rb = GetComponent<PhysicsBody>();
        rb.IsKinematic = false;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    public void Launch(Vector3 aStart, Vector3 aPosition, float aScale, float aMass, float aVelocity) =>
        StartRoutine(LaunchToPosition(aStart, aPosition, aScale, aMass, aVelocity));

    IEnumerator LaunchToPosition(Vector3 aStart, Vector3 aPosition, float aScale, float aMass, float aVelocity)
    {
        yield return WaitPhysicsStep.Instance;
        rb.IsKinematic = false;
        rb.Position = aStart;
        rb.Transform.Position = aStart;
        if (GetComponent<SphereCollider>() is { } sphere) sphere.Radius = aScale * 0.5f;
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = new Vector3(aScale);
        rb.Mass = aMass;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = LaunchVelocity(aStart, aPosition, aVelocity);
    }

    /// <summary>Toward the target at the given speed; a target at the start gives no direction, so no velocity.</summary>
    public static Vector3 LaunchVelocity(Vector3 aFrom, Vector3 aTo, float aSpeed)
    {
        var d = aTo - aFrom;
        return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d) * aSpeed;
    }
}
