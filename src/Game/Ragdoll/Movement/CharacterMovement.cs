using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Moves a humanoid by its animation's root motion through a capsule mover (or by placing it), keeps it on the
/// ground, adds its own gravity and detects free fall.
/// </summary>
public sealed class CharacterMovement : Behaviour, IRootMotionReceiver, IMoverHitHandler
{
    const float GroundProbeExtra = 0.5f;
    const float SteepDownwardMove = -0.3f;

    public bool preventUpwardsGroundedMotion;
    /// <summary>Read by input and AI: while set they issue no steering or speed.</summary>
    public bool disableExternalMovement;
    public bool disableAllMovement;
    public bool usePhysicsForMove;
    public UpdateMode moveUpdate = UpdateMode.PerPhysicsStep;
    /// <summary>Lowest vertical step per move; also the downward step that keeps a grounded mover down.</summary>
    public float maxGravity = -1f;
    public LayerMask groundLayerMask = 1;
    public float coyoteTime = 0.2f;
    public float freefallDistance = 3f;
    public float freeFallDelayTime = 0.2f;

    public float currentSpeed { get; private set; }
    public bool grounded { get; private set; }
    public bool inCoyoteHang { get; private set; }
    public float floorY { get; private set; }
    public float currentGravity { get; private set; }
    public float lastGroundHitTime { get; private set; }
    public float lastGroundTime { get; private set; }
    public bool freeFalling { get; private set; }
    public Animator anim { get; private set; }
    public CapsuleMover characterController { get; private set; }
    /// <summary>Root displacement not yet applied; a move consumes it, so each frame's motion is applied once.</summary>
    public Vector3 animDelta { get; private set; }

    /// <summary>Frame time the pending <see cref="animDelta"/> was animated over.</summary>
    float _animDeltaTime;

    protected override void OnWake()
    {
        anim = GetComponent<Animator>();
        characterController = GetComponent<CapsuleMover>();
        floorY = Transform.Position.Y;
        grounded = true;
        lastGroundHitTime = lastGroundTime = Time.Now;
    }

    public void SetMovementSpeed(float aSpeed)
    {
        currentSpeed = aSpeed;
        anim?.SetFloat("Speed", aSpeed);
    }

    public void OnRootMotion(Animator aAnimator, Vector3 aDeltaPosition, Quaternion aDeltaRotation)
    {
        animDelta += aDeltaPosition;
        _animDeltaTime += Time.DeltaTime;
    }

    /// <summary>
    /// The pending motion for a move covering <paramref name="aDuration"/> seconds: at most that much of it, so
    /// physics steps of another length than the frames move the character evenly (50 steps and 60 frames a second
    /// would otherwise move one step in five twice as far: a walker read as running).
    /// </summary>
    Vector3 TakeMotion(float aDuration)
    {
        var delta = animDelta;
        if (_animDeltaTime > aDuration && aDuration > 0f)
        {
            delta *= aDuration / _animDeltaTime;
            animDelta -= delta;
            _animDeltaTime -= aDuration;
            return delta;
        }
        animDelta = Vector3.Zero;
        _animDeltaTime = 0f;
        return delta;
    }

    protected override void OnFrame() => ApplyMovement(UpdateMode.PerFrame);

    protected override void OnLateFrame() => ApplyMovement(UpdateMode.LateFrame);

    protected override void OnPhysicsStep()
    {
        CheckPhysics(Time.DeltaTime);
        ApplyMovement(UpdateMode.PerPhysicsStep);
    }

    void ApplyMovement(UpdateMode aPass)
    {
        if (aPass != moveUpdate || characterController == null) return;
        var delta = TakeMotion(aPass == UpdateMode.PerPhysicsStep ? Time.DeltaTime : float.PositiveInfinity);
        if (disableAllMovement) return;
        if (usePhysicsForMove)
        {
            if (!characterController.Enabled) characterController.Enabled = true;
            var step = delta;
            step.Y = !grounded ? currentGravity + delta.Y : inCoyoteHang ? delta.Y : maxGravity;
            characterController.Move(step);
        }
        else
        {
            if (characterController.Enabled) characterController.Enabled = false;
            var p = Transform.Position + delta;
            Transform.Position = new Vector3(p.X, grounded ? floorY : p.Y + currentGravity, p.Z);
        }
    }

    void CheckPhysics(float aDt)
    {
        float stepOffset = characterController?.StepOffset ?? 0f;
        var origin = Transform.Position + Vector3.UnitY * stepOffset;
        CheckIfGrounded(origin, stepOffset + GroundProbeExtra);
        freeFalling = CheckFreeFall(origin, stepOffset);
        currentGravity = grounded ? 0f : MathF.Max(currentGravity + Physics.Gravity.Y * aDt * aDt, maxGravity);
    }

    void CheckIfGrounded(Vector3 aOrigin, float aReach)
    {
        bool wasGrounded = grounded;
        grounded = inCoyoteHang = false;
        if (Physics.Raycast(aOrigin, -Vector3.UnitY, out var hit, aReach, groundLayerMask, QueryTriggers.Ignore))
        {
            if (!(preventUpwardsGroundedMotion && hit.Point.Y > floorY)) floorY = hit.Point.Y;
            grounded = true;
            lastGroundHitTime = Time.Now;
        }
        else if (wasGrounded)
            grounded = inCoyoteHang = Time.Now - lastGroundHitTime <= coyoteTime;
        if (grounded) lastGroundTime = Time.Now;
    }

    bool CheckFreeFall(Vector3 aOrigin, float aStepOffset)
    {
        if (grounded || Time.Now - lastGroundTime < freeFallDelayTime) return false;
        return !Physics.Raycast(aOrigin, -Vector3.UnitY, freefallDistance + aStepOffset, groundLayerMask, QueryTriggers.Ignore);
    }

    /// <summary>Pushes loose bodies the mover walks into along the walk.</summary>
    public void OnMoverHit(ControllerHit aHit)
    {
        if (aHit.MoveDirection.Y < SteepDownwardMove) return;
        var body = aHit.Body;
        if (body == null || body.IsKinematic) return;
        body.Velocity = new Vector3(aHit.MoveDirection.X, 0f, aHit.MoveDirection.Z) * characterController.Velocity.Length();
    }
}
