using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanternfall.Engine;

/// <summary>
/// Caps how fast overlapping bodies are pushed apart (a body's <c>MaxDepenetrationVelocity</c>). The solver pushes
/// out by a fixed share of the overlap each substep, up to 100 m/s, so the cap is a cap on the overlap it is shown:
/// a deeper contact is registered as just that deep (one point). Collision detection runs again every step, so the push goes on
/// at the capped speed until the bodies are apart. Runs on worker threads when stepping multithreaded: it only
/// reads the shapes and one number written before the step.
/// </summary>
internal sealed class PushOutLimiter : INarrowPhaseFilter
{
    /// <summary>Overlap (m) the solver turns into 1 m/s of push-out at the current substep length.</summary>
    float _depthPerSpeed = 0.02f / ContactData.Contact.BiasFactor;

    public void SetSubstep(float substep) => _depthPerSpeed = substep / ContactData.Contact.BiasFactor;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        float cap = MathF.Min(MaxPushOut(shapeA), MaxPushOut(shapeB));
        if (float.IsPositiveInfinity(cap)) return true;
        float deepest = ContactData.Contact.AllowedPenetration + cap * _depthPerSpeed;
        if (penetration <= deepest) return true;
        // The solver measures the overlap as (A − B)·n: move both points toward each other along the normal.
        var shift = normal * (0.5f * (penetration - deepest));
        pointA -= shift;
        pointB += shift;
        // The library would add auxiliary points of the true depth to a contact kept here: register the one point
        // ourselves and drop the library's.
        var bodyA = shapeA.RigidBody;
        bodyA.World.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, shapeB.RigidBody, pointA, pointB, normal, ContactData.SolveMode.None);
        return false;
    }

    static float MaxPushOut(RigidBodyShape s) => s is ColliderShape c ? c.MaxPushOut : float.PositiveInfinity;
}
