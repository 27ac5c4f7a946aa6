using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Couples a <see cref="CharacterMovement"/> character to its <see cref="RagdollController"/>: ragdolls it in free
/// fall, restricts movement while the ragdoll is down, keeps the controller's height and step offset current, and
/// lets fast bodies pass through the capsule mover so they hit the ragdoll's bones instead.
/// </summary>
public sealed class CharacterMovementRagdollLink : Behaviour
{
    public bool adjustCapsuleHeightToModel;
    public float minCapsuleHeight = 0.25f;
    /// <summary>Fall-decay rate for movement speed 0, 1 and 2.</summary>
    public float[] fallDecaySpeeds = { 5f, 2f, 2f };
    public float incomingCheckOffset = 0.5f;
    /// <summary>Seconds a mover-versus-body contact stays off after the body has left the detector.</summary>
    public float characterControllerIgnoreTime = 2f;

    public CharacterMovement characterMovement { get; private set; }
    public RagdollController ragdollController { get; private set; }
    public CapsuleMover characterController { get; private set; }
    public TriggerDetector inCollisionDetector { get; private set; }
    public IReadOnlyList<ColliderIgnorePair> charControllerIgnorePairs => _ignorePairs;

    readonly List<ColliderIgnorePair> _ignorePairs = new();
    /// <summary>Bodies inside the detector now: their contact with the mover must stay off until they leave.</summary>
    readonly HashSet<Collider> _inside = new();

    protected override void OnWake()
    {
        characterMovement = GetComponent<CharacterMovement>();
        ragdollController = GetComponent<RagdollController>();
        characterController = GetComponent<CapsuleMover>();
    }

    protected override void OnStart()
    {
        ragdollController.ragdoll.IgnoreCollisions(characterController, true);
        ragdollController.ragdollOnCollision.SetGetVelocityCallback(GetCharVelocity);
    }

    public Vector3 GetCharVelocity() => characterController.Velocity;

    public void OnRevive() => characterMovement.SetMovementSpeed(0f);

    protected override void OnFrame()
    {
        var c = ragdollController;
        var s = c.state;
        var m = characterMovement;
        if (m.freeFalling) c.GoRagdoll("free fall");
        m.preventUpwardsGroundedMotion = s == RagdollControllerState.Falling;
        m.disableExternalMovement = s != RagdollControllerState.Animated || c.getUpPlaying;
        m.disableAllMovement = s is RagdollControllerState.Ragdolled or RagdollControllerState.TeleportMasterToRagdoll;
        m.usePhysicsForMove = s is RagdollControllerState.Animated or RagdollControllerState.BlendToAnimated;
        if (s == RagdollControllerState.BlendToAnimated && m.currentSpeed != 0f) m.SetMovementSpeed(0f);
        c.SetFallSpeed(FallDecaySpeedFor(m.currentSpeed));
    }

    /// <summary>
    /// The table's rate for a speed; walking backwards or faster than a run uses the nearest entry, and an empty
    /// table the profile's own rate.
    /// </summary>
    public float FallDecaySpeedFor(float aSpeed)
    {
        if (fallDecaySpeeds == null || fallDecaySpeeds.Length == 0) return -1f;
        int index = (int)System.Math.Clamp(MathF.Truncate(aSpeed), 0f, fallDecaySpeeds.Length - 1);
        return fallDecaySpeeds[index];
    }

    protected override void OnPhysicsStep()
    {
        var mover = characterController;
        if (adjustCapsuleHeightToModel && mover.Enabled)
        {
            float h = calculateCharHeight;
            mover.Height = h;
            mover.Center = new Vector3(0f, h * 0.5f, 0f);
        }
        ragdollController.charHeight = mover.Height;
        ragdollController.charStepOffset = mover.StepOffset;
        ExpireIgnores();
        UpkeepDetector();
    }

    void ExpireIgnores()
    {
        for (int i = _ignorePairs.Count - 1; i >= 0; i--)
        {
            var pair = _ignorePairs[i];
            if (Component.IsMissing(pair.collider2)) _inside.Remove(pair.collider2);
            else if (_inside.Contains(pair.collider2) || Time.Now - pair.ignoreTime < characterControllerIgnoreTime) continue;
            pair.EndIgnore();
            _ignorePairs.RemoveAt(i);
        }
    }

    void UpkeepDetector()
    {
        var mover = characterController;
        bool needed = mover.Enabled && ragdollController.ragdollOnCollision.enabled;
        if (needed && inCollisionDetector == null) BuildDetector();
        if (inCollisionDetector == null) return;
        bool switchedOn = needed && !inCollisionDetector.Enabled;
        if (inCollisionDetector.Enabled != needed) inCollisionDetector.Enabled = needed;
        if (!needed) return;
        var capsule = inCollisionDetector.capsule;
        capsule.Height = mover.Height + incomingCheckOffset;
        capsule.Radius = mover.Radius + incomingCheckOffset;
        capsule.Center = new Vector3(0f, (mover.Height + incomingCheckOffset) * 0.5f, 0f);
        if (switchedOn && _inside.Count > 0) ForgetBodiesGoneWhileOff(capsule);
    }

    readonly List<Collider> _overlapping = new();
    readonly List<Collider> _gone = new();

    /// <summary>
    /// A switched-off detector hears no one leave (it is off while its character lies, just when the body that
    /// knocked it down goes): whoever no longer overlaps it when it comes back has left, and its wait starts now.
    /// </summary>
    void ForgetBodiesGoneWhileOff(CapsuleCollider aCapsule)
    {
        var t = aCapsule.Transform;
        var centre = t.TransformPoint(aCapsule.Center);
        var half = t.Up * MathF.Max(0f, aCapsule.Height * 0.5f - aCapsule.Radius);
        _overlapping.Clear();
        Physics.OverlapCapsule(centre - half, centre + half, aCapsule.Radius, _overlapping, Physics.AllLayers, QueryTriggers.Ignore);
        _gone.Clear();
        foreach (var collider in _inside)
            if (!_overlapping.Contains(collider)) _gone.Add(collider);
        foreach (var collider in _gone) OnIncomingLeft(collider);
    }

    /// <summary>Top of the ragdoll's head sphere above the character's feet.</summary>
    public float calculateCharHeight
    {
        get
        {
            var head = ragdollController.ragdoll.GetBone(HumanBone.Head);
            var sphere = (SphereCollider)head.collider;
            var t = head.transform;
            float top = (t.Position + Vector3.Transform(sphere.Center, t.Rotation)).Y + sphere.Radius;
            return MathF.Max(minCapsuleHeight, top - Transform.Position.Y);
        }
    }

    void BuildDetector()
    {
        var obj = new SceneObject(Name + "_incomingCollisionDetector");
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        inCollisionDetector = TriggerDetector.AddTo(obj);
        inCollisionDetector.onTriggerEnter += OnIncomingCollision;
        inCollisionDetector.onTriggerExit += OnIncomingLeft;
        ragdollController.ragdoll.IgnoreCollisions(inCollisionDetector.capsule, true);
        Physics.IgnoreCollision(characterController, inCollisionDetector.capsule, true);
    }

    void OnIncomingCollision(Collider aOther)
    {
        if (!ragdollController.ragdollOnCollision.enabled) return;
        var body = aOther.AttachedBody;
        if (body == null || body.IsKinematic) return;
        var p = ragdollController.profile;
        var ragdoller = ragdollController.ragdollOnCollision;
        if (body.Velocity.LengthSquared() < p.incomingMagnitudeThreshold * p.incomingMagnitudeThreshold)
        {
            // Its own run into the body, at the speed the collision ragdoller reads (horizontal: stepping down off
            // something is no run). Only what it could trip on is let through to its bones: something it steps
            // over, like a body lying on the ground, stays under the mover instead of being shoved by the bones.
            if (ragdoller.controllerVelocity.LengthSquared() < p.outgoingMagnitudeThreshold * p.outgoingMagnitudeThreshold) return;
            if (aOther.Bounds.Max.Y <= ragdoller.stepOverHeight) return;
        }
        _inside.Add(aOther);
        foreach (var pair in _ignorePairs)
            if (pair.collider2 == aOther)
            {
                pair.ignoreTime = Time.Now;
                return;
            }
        _ignorePairs.Add(new ColliderIgnorePair(characterController, aOther));
    }

    /// <summary>The wait before the mover touches the body again starts when the body leaves.</summary>
    void OnIncomingLeft(Collider aOther)
    {
        if (!_inside.Remove(aOther)) return;
        foreach (var pair in _ignorePairs)
            if (pair.collider2 == aOther) pair.ignoreTime = Time.Now;
    }
}
