/*
 * Turns each frame's input into actions on one controlled character and on whatever the mouse ray
 * hits. OnFrame first renews the ray, moves the grab anchor and corrects the camera target, then
 * Controls reads the keys. Shooting, grabbing and taking control run as routines: CastAfterStep
 * waits for a physics step, raycasts and passes the hit, or null, to Shoot, Grab or TakeControl.
 * AttachToCharacter changes controlledCharacter and ragdollController together and switches the AI
 * of the old and the new character, so that AI and player do not steer the same one.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// The playground's keyboard and mouse: walks the controlled character, shoots along the mouse ray, grabs and drags
/// ragdolls, launches and drops the cannon ball, toggles slow motion, and hands control to another character.
/// Lives on the camera object.
/// </summary>
public sealed class PlayerControl : Behaviour, IDamager
{
    public const float xpShowDuration = 2f;
    public const float damageShowDuration = 1f;
    public const float crossHairSize = 40f;
    public const float rayLength = 100f;
    public const float shotDamage = 50f;
    const float grabDistance = 5f;
    const float launchDistance = 50f;
    const float dropHeight = 25f;

    public CharacterMovement controlledCharacter;
    /// <summary>Degrees per second at full input.</summary>
    public float turnSpeed = 500f;
    public float slowTime = 0.3f;
    /// <summary>Sprite of the crosshair drawn at the mouse.</summary>
    public string crosshairTexture = "crosshair";
    public float ballVelocity = 20f;
    public float ballMass = 40f;
    public float ballScale = 0.4f;
    public int shootMask = Physics.DefaultRaycastLayers;
    public float bulletForce = 25f;

    public float origFixedDelta { get; private set; }
    public bool slomo { get; private set; }
    public bool cameraTargetIsAnimatedHips { get; private set; }
    public CameraHandler camFollow { get; private set; }
    public Camera cam { get; private set; }
    public CannonBall cannonBall { get; private set; }
    public RagdollController ragdollController { get; private set; }
    public RagdollBone grabbedBone { get; private set; }
    /// <summary>Whether <see cref="grabbedBone"/> actually hangs from the grab anchor.</summary>
    public bool grabbedBoneHung { get; private set; }
    public float xpShowTime { get; private set; } = float.NegativeInfinity;
    public float damageShowTime { get; private set; } = float.NegativeInfinity;
    public float damageShowAmount { get; private set; }

    PhysicsBody _ragdollGrabberAnchor;
    /// <summary>
    /// The grabbed controller's disableGetUp from before the grab; meaningful only while
    /// grabbedBoneHung is true and the bone has a controller.
    /// </summary>
    bool _disableGetUpBeforeGrab;
    Ray _ray;

    protected override void OnWake()
    {
        camFollow = GetComponent<CameraHandler>();
        cam = GetComponent<Camera>();
        cannonBall = World.Current.FindFirst<CannonBall>(includeInactive: true);
        // Read before any toggle can scale it; ToggleSlowMotion derives both step lengths from
        // this value.
        origFixedDelta = Time.FixedDeltaTime;
        World.Current.Application.CursorVisible = false;
    }

    /// <summary>
    /// The cursor belongs to the application, so it would stay hidden after this object is gone.
    /// </summary>
    protected override void OnDestroyed() => World.Current.Application.CursorVisible = true;

    protected override void OnStart() => AttachToCharacter(controlledCharacter);

    public void AttachToCharacter(CharacterMovement aCharacter)
    {
        // On the call from OnStart ragdollController is still null, so no character is handed back
        // to its AI.
        if (controlledCharacter != null && ragdollController != null)
        {
            EngineLog.Info("2 PlayerControl AttachToCharacter " + controlledCharacter.Name);
            SetAIEnabled(controlledCharacter, true);
        }
        controlledCharacter = aCharacter;
        ragdollController = null;
        if (aCharacter == null)
        {
            if (camFollow != null) camFollow.target = null;
            return;
        }
        EngineLog.Info("3 PlayerControl AttachToCharacter " + aCharacter.Name);
        SetAIEnabled(aCharacter, false);
        ragdollController = aCharacter.GetComponent<RagdollController>();
        // Only an assumption: if the character is shown as a ragdoll right now, UpdateCameraTarget
        // corrects it on the next frame.
        cameraTargetIsAnimatedHips = true;
        Follow(AnimatedHips(), UpdateMode.PerFrame);
    }

    /// <summary>A character may carry no AI (the one controlled from the start need not): then there is nothing to switch.</summary>
    static void SetAIEnabled(CharacterMovement aCharacter, bool aEnabled)
    {
        if (aCharacter.GetComponent<AIControl>() is { } ai) ai.Enabled = aEnabled;
    }

    Transform AnimatedHips() => ragdollController?.ragdoll.RootBone().followTarget?.transform;

    void Follow(Transform aTarget, UpdateMode aMode)
    {
        if (camFollow == null) return;
        camFollow.target = aTarget;
        camFollow.updateMode = aMode;
    }

    protected override void OnFrame()
    {
        _ray = cam != null ? cam.ScreenPointToRay(Input.PointerPosition) : new Ray(Transform.Position, Transform.Forward);
        // Moved whether or not a bone hangs from it, so at the next grab it is already near the
        // mouse ray.
        if (_ragdollGrabberAnchor != null) _ragdollGrabberAnchor.MovePosition(_ray.GetPoint(grabDistance));
        UpdateCameraTarget();
        if (Input.GetKeyDown(Key.N)) ToggleSlowMotion();
        Controls();
    }

    void UpdateCameraTarget()
    {
        if (controlledCharacter == null || ragdollController == null)
        {
            if (camFollow != null) camFollow.target = null;
            return;
        }
        // The two flags are opposites while the camera follows the body being shown. When both are
        // true, the ragdoll has appeared and the camera goes to its root bone; when both are
        // false, it has vanished and the camera returns to the animated hips.
        if (ragdollController.ragdollRenderersEnabled != cameraTargetIsAnimatedHips) return;
        cameraTargetIsAnimatedHips = !cameraTargetIsAnimatedHips;
        if (cameraTargetIsAnimatedHips) Follow(AnimatedHips(), UpdateMode.PerFrame);
        else Follow(ragdollController.ragdoll.RootBone().transform, UpdateMode.PerPhysicsStep);
    }

    public void ToggleSlowMotion()
    {
        Time.TimeScale = slomo ? 1f : slowTime;
        // Scaled alike, so the number of physics steps per real second stays the same: a 0.02 s
        // step at slowTime 0.3 becomes 0.006 s. Starting from origFixedDelta keeps repeated
        // toggles from adding up.
        Time.FixedDeltaTime = origFixedDelta * Time.TimeScale;
        slomo = !slomo;
    }

    void Controls()
    {
        // The routines get the ray of this frame, so moving the mouse before the physics step does
        // not shift the aim.
        var ray = _ray;
        if (Input.PointerDown) StartRoutine(CastAfterStep(ray, Shoot));
        if (Input.GetKeyDown(Key.MouseRight)) ToggleGrab(ray);
        if (Input.GetKeyDown(Key.B) && cannonBall != null)
            cannonBall.Launch(ray.Origin, ray.GetPoint(launchDistance), ballScale, ballMass, ballVelocity);
        bool controlling = controlledCharacter != null && ragdollController != null;
        if (controlling)
        {
            if (Input.GetKeyDown(Key.U) && cannonBall != null)
            {
                var hips = ragdollController.ragdoll.RootBone().transform.Position;
                var start = hips + Vector3.UnitY * dropHeight;
                cannonBall.Launch(start, hips, ballScale, ballMass, 0f);
            }
            if (Input.GetKeyDown(Key.R)) ragdollController.GoRagdoll("manual");
            if (!controlledCharacter.disableExternalMovement) Steer();
        }
        if (Input.GetKeyDown(Key.P))
        {
            if (controlledCharacter != null) AttachToCharacter(null);
            else StartRoutine(CastAfterStep(ray, TakeControl));
        }
    }

    void Steer()
    {
        float h = Input.GetAxis("Horizontal");
        // Multiplied from the left to turn about the world's vertical; full input for 0.02 s at
        // turnSpeed 500 gives 10 degrees.
        if (h != 0f)
            controlledCharacter.Transform.Rotation =
                Rotations.AngleAxis(h * turnSpeed * Time.DeltaTime, Vector3.UnitY) * controlledCharacter.Transform.Rotation;
        float v = Input.GetAxis("Vertical");
        // Set every frame, so letting go of the keys brings the speed to 0; full forward input
        // gives 1, or 2 with shift, the speeds AIControl uses as well.
        controlledCharacter.SetMovementSpeed(Input.GetKey(Key.LeftShift) ? v * 2f : v);
    }

    /// <summary>Every mouse action looks along the ray after the next physics step, where the bodies then are.</summary>
    IEnumerator CastAfterStep(Ray aRay, Action<Ray, RaycastHit?> aThen)
    {
        yield return WaitPhysicsStep.Instance;
        aThen(aRay, Physics.Raycast(aRay.Origin, aRay.Direction, out var hit, rayLength, shootMask, QueryTriggers.Ignore) ? hit : null);
    }

    void Shoot(Ray aRay, RaycastHit? aHit)
    {
        if (aHit is not { } hit) return;
        hit.SceneObject.GetComponent<Damageable>()?.SendDamage(new DamageMessage(this, shotDamage));
        // Divided by the time scale, so a shot in slow motion moves the body on screen as fast as at full speed.
        hit.Body?.AddForceAtPosition(aRay.Direction * (bulletForce / Time.TimeScale), hit.Point, ForceMode.VelocityChange);
    }

    void TakeControl(Ray aRay, RaycastHit? aHit)
    {
        // The hit may be a limb, so the character is sought on the root its Damageable names; a
        // hit without one changes nothing.
        if (aHit?.SceneObject.GetComponent<Damageable>()?.damageableRoot is not { } root) return;
        if (root.SceneObject.GetComponent<CharacterMovement>() is { } character) AttachToCharacter(character);
    }

    void ToggleGrab(Ray aRay)
    {
        if (grabbedBone != null) Release();
        else StartRoutine(CastAfterStep(aRay, Grab));
    }

    void Release()
    {
        if (grabbedBoneHung)
        {
            // Restores what the grab overrode, unless something changed it meanwhile (a revival clears it).
            if (grabbedBone.ragdoll?.controller is { disableGetUp: true } controller) controller.disableGetUp = _disableGetUpBeforeGrab;
            RagdollPhysics.DetachRigidbody(grabbedBone.GetComponent<PhysicsBody>());
        }
        grabbedBone = null;
        grabbedBoneHung = false;
    }

    void Grab(Ray aRay, RaycastHit? aHit)
    {
        grabbedBone = aHit?.SceneObject.GetComponent<RagdollBone>();
        if (grabbedBone == null) return;
        var controller = grabbedBone.ragdoll?.controller;
        if (controller != null)
        {
            // The player's own ragdoll is not hung; grabbedBone stays set, so the next right click
            // goes to Release, which then just clears it.
            if (controller == ragdollController) return;
            // Saved before the override below, which keeps the ragdoll from getting up while it
            // hangs.
            _disableGetUpBeforeGrab = controller.disableGetUp;
            controller.GoRagdoll("from grab");
            controller.disableGetUp = true;
        }
        RagdollPhysics.HangRigidbody(grabbedBone.GetComponent<PhysicsBody>(), GrabAnchor());
        grabbedBoneHung = true;
    }

    PhysicsBody GrabAnchor()
    {
        if (_ragdollGrabberAnchor != null) return _ragdollGrabberAnchor;
        var anchor = new SceneObject("ragdollGrabber");
        anchor.Transform.Position = _ray.GetPoint(grabDistance);
        _ragdollGrabberAnchor = anchor.AddComponent<PhysicsBody>();
        // Kinematic, so the hanging bone's weight cannot drag it away from the mouse ray; the one
        // anchor is reused for later grabs.
        _ragdollGrabberAnchor.IsKinematic = true;
        return _ragdollGrabberAnchor;
    }

    public void DamageDealtCallback(Actor aActor, float aDamageDone, float aNewHealth)
    {
        damageShowTime = Time.Now;
        damageShowAmount = aDamageDone;
    }

    public void DamageDeathCallback(Actor aActor) => xpShowTime = Time.Now;

    /// <summary>
    /// Both times start at negative infinity, so neither display shows before the first hit or
    /// kill.
    /// </summary>
    public bool showingDamage => Time.Now - damageShowTime < damageShowDuration;
    public bool showingXp => Time.Now - xpShowTime < xpShowDuration;
}
