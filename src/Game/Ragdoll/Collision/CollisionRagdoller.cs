using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Decides when a contact of a ragdoll bone knocks the character over: high enough above the feet, and fast
/// enough, heavy enough near the top, or the character itself running into something. Every counted contact, also
/// during the fall, weakens the hit bone and its neighbours.
/// </summary>
public sealed class CollisionRagdoller
{
    const int ContactBufferSize = 5;

    public bool enabled = true;

    RagdollController _ragdollController;
    readonly ContactPoint[] _contacts = new ContactPoint[ContactBufferSize];
    int _contactCount;
    Func<Vector3> _getVelocityCallback;

    public RagdollController ragdollController => _ragdollController;

    public void InitializeRagdollOnCollisions(RagdollController aController)
    {
        _ragdollController = aController;
        aController.ragdoll.onCollisionEnter += OnRagdollCollisionEnter;
    }

    public void SetGetVelocityCallback(Func<Vector3> aCallback) => _getVelocityCallback = aCallback;

    /// <summary>
    /// Height up to which an animated character steps over what it touches: contacts no higher never knock it
    /// over (a kerb, a body lying on the ground).
    /// </summary>
    public float stepOverHeight => _ragdollController.Transform.Position.Y + _ragdollController.charStepOffset + StepClearance;

    const float StepClearance = 0.1f;

    /// <summary>The character's own horizontal velocity; zero with no source.</summary>
    public Vector3 controllerVelocity
    {
        get
        {
            if (_getVelocityCallback == null) return Vector3.Zero;
            var v = _getVelocityCallback();
            v.Y = 0f;
            return v;
        }
    }

    public void OnRagdollCollisionEnter(RagdollBone aBone, Contact aCollision)
    {
        if (!enabled) return;
        var c = _ragdollController;
        var p = c.profile;
        bool animated = c.state is RagdollControllerState.Animated or RagdollControllerState.BlendToAnimated;
        if (!animated && c.state != RagdollControllerState.Falling) return;
        if (c.ragdoll.ColliderIsPartOfRagdoll(aCollision.Collider)) return;

        _contactCount = aCollision.GetContacts(_contacts);
        float feet = c.Transform.Position.Y;
        if (animated && !c.getUpPlaying && !AnyContactAbove(stepOverHeight)) return;

        bool crushed = aCollision.Body != null && aCollision.Body.Mass >= p.crushMass && AnyContactNearTop(feet, c.charHeight, p.crushMassTopOffset);
        float m2 = aCollision.RelativeVelocity.LengthSquared();
        if (animated)
        {
            // Scenery without a body comes at no one: against it the bone's speed is its own animated swing (an arm,
            // a get-up blend through the floor), so running into it counts by the character's own speed alone.
            float incoming2 = aCollision.Body == null ? 0f : m2;
            if (!crushed && incoming2 < p.incomingMagnitudeThreshold * p.incomingMagnitudeThreshold)
            {
                m2 = controllerVelocity.LengthSquared();
                if (m2 < p.outgoingMagnitudeThreshold * p.outgoingMagnitudeThreshold) return;
            }
            c.GoRagdoll("from collision");
        }

        float min = p.decayMagnitudeRange.X;
        if (crushed) c.SetBoneDecay(aBone.bone, 1f, p.neighborDecayMultiplier);
        else if (m2 >= min * min) c.SetBoneDecay(aBone.bone, p.DecayForSpeed(MathF.Sqrt(m2)), p.neighborDecayMultiplier);
    }

    bool AnyContactAbove(float aHeight)
    {
        for (int i = 0; i < _contactCount; i++)
            if (_contacts[i].Point.Y > aHeight) return true;
        return false;
    }

    bool AnyContactNearTop(float aFeet, float aCharHeight, float aTopOffset)
    {
        for (int i = 0; i < _contactCount; i++)
            if (aTopOffset > aCharHeight - (_contacts[i].Point.Y - aFeet)) return true;
        return false;
    }
}
