using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Hands one character between animation and physics. While animated, the hidden ragdoll copy is glued to the
/// master every physics step; <see cref="GoRagdoll"/> shows the copy and lets physics move it while its bodies are
/// still pushed toward the animated motion, with a strength that decays over time and per bone after hard hits.
/// Once the body rests, the master plays a get-up, is moved under the ragdoll, and the ragdoll blends back into the
/// animated pose.
/// </summary>
public sealed class RagdollController : Behaviour
{
    public const float getupTime = 2.5f;
    public const float epsilon = 0.0001f;
    const int MaxRecordedChanges = 64;

    public bool getUpPlaying;
    public Ragdoll ragdoll;
    public RagdollControllerProfile profile;
    public bool disableGetUp;
    /// <summary>Character height for crush tests; kept current by the movement link.</summary>
    public float charHeight = 1f;
    public float charStepOffset = 0.1f;
    public CollisionRagdoller ragdollOnCollision = new();
    public readonly RestDamping restDamping = new();
    /// <summary>Rate of the fall decay; -1 (any negative rate) selects the profile's.</summary>
    public float fallSpeed = -1f;

    /// <summary>Shared by every controller: the damper and force cap of the last joint set up, the spring set per use.</summary>
    static SlerpDrive jointDrive;

    public RagdollControllerState state { get; private set; }
    public float fallDecay { get; private set; }
    public Animator animator { get; private set; }
    public Transform masterHips { get; private set; }
    public IReadOnlyDictionary<HumanBone, float> boneDecays => _boneDecays;
    public IReadOnlyList<RagdollStateChange> stateChanges => _stateChanges;

    byte _lateFrames;
    Quaternion _rootboneToForward = Quaternion.Identity;
    bool _calculatedRootboneToForward;
    Behaviour[] _masterRenderers = [];
    AnimatorCullingMode _originalAnimatorCullingMode;
    float _stateStartTime = -100f;
    readonly Dictionary<HumanBone, float> _boneDecays = new();
    VelocityTracker[] _animationVelocityTrackers = [];
    Quaternion[] _startLocalRotations = [];
    Quaternion[] _localToJointSpaces = [];
    float[] _lastTorques = [];
    readonly HashSet<ColliderIgnorePair> _blendBonesIgnoreStaticColliders = new(ReferenceEqualityComparer.Instance);
    /// <summary>Ended pairs kept for the next static contacts of a blend, so a get-up allocates nothing; the first
    /// <see cref="PooledPairs"/> are made with the controller, so even the first falls do not grow the pool.</summary>
    readonly Stack<ColliderIgnorePair> _freePairs = new(PooledPairs);
    /// <summary>Enough for every bone to touch two static colliders.</summary>
    const int PooledPairs = 32;
    readonly List<RagdollStateChange> _stateChanges = new(MaxRecordedChanges);
    bool _awake;

    public bool isGettingUp => getUpPlaying;
    public bool ragdollRenderersEnabled => state != RagdollControllerState.Animated;
    public bool teleportingBones => state is RagdollControllerState.Animated or RagdollControllerState.BlendToAnimated;
    public float timeSinceStateStart => Time.Now - _stateStartTime;

    bool HasError()
    {
        if (profile == null)
        {
            EngineLog.Warning("No Controller Profile on " + Name);
            return true;
        }
        if (ragdoll == null)
        {
            EngineLog.Warning("No Ragdoll for " + Name + " to control...");
            return true;
        }
        return false;
    }

    protected override void OnWake()
    {
        if (HasError()) return;
        ragdollOnCollision.InitializeRagdollOnCollisions(this);
        animator = GetComponent<Animator>();
        _originalAnimatorCullingMode = animator.CullingMode;
        masterHips = animator.GetBoneTransform(HumanBone.Hips);
        _masterRenderers = RagdollRenderers.Collect(SceneObject);
        ragdoll.SetFollowTarget(animator);
        ragdoll.SetController(this);
        SetUpJointFollowing();
        SetUpVelocityTrackers();
        restDamping.SetUp(Ragdoll.humanBones.Select(b => ragdoll.GetBone(b).rigidbody).ToArray(), profile.rest);
        ResetBoneDecays();
        GetUpImmediate(false);
        ragdoll.onCollisionEnter += OnRagdollCollisionEnter;
        _blendBonesIgnoreStaticColliders.EnsureCapacity(PooledPairs);
        while (_freePairs.Count < PooledPairs) _freePairs.Push(new ColliderIgnorePair());
        _awake = true;
    }

    void SetUpJointFollowing()
    {
        int count = Ragdoll.bonesCount;
        _startLocalRotations = new Quaternion[count];
        _localToJointSpaces = new Quaternion[count];
        _lastTorques = new float[count];
        for (int b = 1; b < count; b++)
        {
            var joint = ragdoll.GetBone(Ragdoll.humanBones[b]).joint;
            _lastTorques[b] = -1f;
            if (joint == null) continue;
            var frame = Rotations.LookRotation(Vector3.Cross(joint.Axis, joint.SecondaryAxis), joint.SecondaryAxis);
            _startLocalRotations[b] = joint.Transform.LocalRotation * frame;
            _localToJointSpaces[b] = Quaternion.Inverse(frame);
            jointDrive = joint.SlerpDrive;
            joint.SlerpDrive = jointDrive;
        }
    }

    void SetUpVelocityTrackers()
    {
        _animationVelocityTrackers = new VelocityTracker[Ragdoll.bonesCount];
        for (int b = 0; b < Ragdoll.bonesCount; b++)
        {
            var bone = ragdoll.GetBone(Ragdoll.humanBones[b]);
            var offset = bone.transform.InverseTransformPoint(bone.rigidbody.WorldCenterOfMass);
            _animationVelocityTrackers[b] = new VelocityTracker(bone.followTarget.transform, offset);
        }
    }

    protected override void OnFrame()
    {
        if (getUpPlaying && state == RagdollControllerState.Animated && Time.Now - _stateStartTime >= getupTime)
            getUpPlaying = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!_awake || HasError()) return;
        switch (state)
        {
            case RagdollControllerState.Animated:
                ragdoll.TeleportToTarget(Ragdoll.TeleportType.BonesAndBoneParents);
                break;
            case RagdollControllerState.Falling:
                SetPhysicsVelocities(Time.DeltaTime);
                FallDecayStep(Time.DeltaTime);
                break;
            case RagdollControllerState.Ragdolled:
                // Only a body that stays down is brought to rest: one that gets up lies a few seconds, and damping
                // its limbs there changed how the hand-over cycle played and cost it time (docs/ragdoll.md).
                if (disableGetUp) restDamping.Step(Time.DeltaTime);
                else
                {
                    restDamping.Release();
                    CheckGetUp();
                }
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (!_awake || HasError()) return;
        if (!_calculatedRootboneToForward)
        {
            if (_lateFrames == 2)
            {
                _rootboneToForward = Quaternion.Inverse(masterHips.Rotation) * Transform.Rotation;
                _calculatedRootboneToForward = true;
            }
            _lateFrames++;
        }
        if (state == RagdollControllerState.BlendToAnimated)
        {
            if (Blend()) ResetToAnimated();
        }
        else if (state == RagdollControllerState.TeleportMasterToRagdoll && Time.Now - _stateStartTime >= profile.orientateDelay)
        {
            TeleportMasterToRagdoll();
            ChangeState(RagdollControllerState.BlendToAnimated, "blend");
        }
        if (state == RagdollControllerState.Falling && fallDecay != 0f && Time.DeltaTime > 0f)
        {
            float reciprocal = 1f / Time.DeltaTime;
            foreach (var tracker in _animationVelocityTrackers) tracker.TrackVelocity(reciprocal, false);
        }
    }

    void ChangeState(RagdollControllerState aState, string aReason)
    {
        state = aState;
        _stateStartTime = Time.Now;
        if (_stateChanges.Count == MaxRecordedChanges) _stateChanges.RemoveAt(0);
        _stateChanges.Add(new RagdollStateChange(Time.Now, aState, aReason));
        if (aState != RagdollControllerState.Ragdolled) restDamping.Release();
        if (aState is RagdollControllerState.Falling or RagdollControllerState.Ragdolled or RagdollControllerState.TeleportMasterToRagdoll)
        {
            foreach (var pair in _blendBonesIgnoreStaticColliders)
            {
                pair.EndIgnore();
                _freePairs.Push(pair);
            }
            _blendBonesIgnoreStaticColliders.Clear();
        }
    }

    /// <summary>Hands the character to physics; ignored while it already falls or lies.</summary>
    public void GoRagdoll(string aReason)
    {
        if (!_awake || HasError() || state is RagdollControllerState.Falling or RagdollControllerState.Ragdolled) return;
        foreach (var tracker in _animationVelocityTrackers) tracker.Reset();
        fallDecay = 1f;
        ragdoll.TeleportToTarget(Ragdoll.TeleportType.NonBones);
        ragdoll.UseGravity(true);
        ragdoll.IgnoreSelfCollisions(false);
        RagdollRenderers.Enable(_masterRenderers, false);
        ragdoll.EnableRenderers(true);
        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        ChangeState(RagdollControllerState.Falling, aReason);
    }

    void SetPhysicsVelocities(float aDt)
    {
        float up = Vector3.Dot(ragdoll.RootBone().transform.Up, Vector3.UnitY);
        for (int b = 0; b < Ragdoll.bonesCount; b++)
        {
            var bone = Ragdoll.humanBones[b];
            var element = ragdoll.GetBone(bone);
            if (ragdoll.BoneDismembered(element) || element.rigidbody.IsKinematic) continue;
            var body = element.rigidbody;
            // A bone without its record (a table made in code) is not followed, rather than failing every step.
            var curves = profile.boneData[bone];
            if (curves?.fallForceDecay == null || curves.fallTorqueDecay == null) continue;
            var v = body.Velocity;
            float decay = _boneDecays[bone];
            float force = Clamp01(Clamp01(curves.fallForceDecay.Evaluate(1f - fallDecay)) - decay);
            if (up < profile.loseFollowDot) force = 0f;
            if (force != 0f)
            {
                var target = _animationVelocityTrackers[b].velocity;
                if (target.LengthSquared() < profile.maxGravityAddVelocity * profile.maxGravityAddVelocity)
                    target.Y = Physics.Gravity.Y * aDt;
                if (decay != 0f) target = MaxAbs(v, target);
                body.Velocity = Vector3.Lerp(v, target, force);
            }
            if (b != 0)
            {
                float torque = Clamp01(Clamp01(curves.fallTorqueDecay.Evaluate(1f - fallDecay)) - decay) * profile.maxTorque;
                JointFollow(element, torque, b);
            }
        }
        if (fallDecay == 0f) ChangeState(RagdollControllerState.Ragdolled, "fall decayed");
    }

    void JointFollow(RagdollTransform aElement, float aTorque, int aIndex)
    {
        var joint = aElement.joint;
        if (joint == null || joint.AngularXMotion == JointMotion.Locked) return;
        if (_lastTorques[aIndex] != aTorque)
        {
            _lastTorques[aIndex] = aTorque;
            jointDrive.PositionSpring = aTorque;
            joint.SlerpDrive = jointDrive;
        }
        if (aTorque == 0f) return;
        joint.TargetRotation = _localToJointSpaces[aIndex] * Quaternion.Inverse(aElement.followTarget.transform.LocalRotation)
            * _startLocalRotations[aIndex];
    }

    void FallDecayStep(float aDt)
    {
        // Any negative rate is the profile's, as -1 is: a negative one would hold the fall for good.
        float rate = fallSpeed < 0f ? profile.fallDecaySpeed : fallSpeed;
        if (fallDecay == 0f) return;
        fallDecay = float.Lerp(fallDecay, 0f, Clamp01(rate * aDt));
        if (fallDecay <= epsilon) fallDecay = 0f;
    }

    public void SetFallSpeed(float aFallSpeed) => fallSpeed = aFallSpeed;

    /// <summary>Adds decay to a bone (kept within 0..1) and, scaled, to its neighbours (one level).</summary>
    public void SetBoneDecay(HumanBone aBone, float aDecayValue, float aNeighborMultiplier)
    {
        if (!_boneDecays.TryGetValue(aBone, out float current))
        {
            EngineLog.Error(aBone + " is not a physics bone, cant set bone decay");
            return;
        }
        _boneDecays[aBone] = Clamp01(current + aDecayValue);
        if (aNeighborMultiplier <= 0f || profile?.boneData[aBone]?.neighbors is not { } neighbors) return;
        foreach (var neighbor in neighbors) SetBoneDecay(neighbor, aDecayValue * aNeighborMultiplier, 0f);
    }

    void ResetBoneDecays()
    {
        foreach (var bone in Ragdoll.humanBones) _boneDecays[bone] = 0f;
    }

    void CheckGetUp()
    {
        var root = ragdoll.RootBone().rigidbody;
        if (Time.Now - _stateStartTime > profile.ragdollMinTime && root.Velocity.LengthSquared() < profile.settledSpeed * profile.settledSpeed)
            BeginGetUp();
    }

    void BeginGetUp()
    {
        ResetBoneDecays();
        ragdoll.UseGravity(false);
        ragdoll.IgnoreSelfCollisions(true);
        ragdoll.SaveSnapshot();
        bool onBack = LiesOnBack();
        animator.SetTrigger(onBack ? "BackTrigger" : "FrontTrigger");
        getUpPlaying = true;
        ChangeState(RagdollControllerState.TeleportMasterToRagdoll, onBack ? "get up from back" : "get up from front");
    }

    /// <summary>Whether the character's front (its forward carried by the hips) faces up.</summary>
    public bool LiesOnBack()
    {
        var facing = Vector3.Transform(Vector3.UnitZ, ragdoll.RootBone().transform.Rotation * _rootboneToForward);
        return Vector3.Dot(facing, -Vector3.UnitY) < 0f;
    }

    /// <summary>Puts the master, upright and facing where the body faces, on the ground under the ragdoll's hips.</summary>
    void TeleportMasterToRagdoll()
    {
        var hips = ragdoll.RootBone().transform;
        var q = hips.Rotation * Quaternion.Inverse(masterHips.Rotation) * Transform.Rotation;
        var rotation = Heading(q, Transform.Rotation);
        // The hips' offset from the root turns with the master, so it is taken in the new heading: placed with the
        // old one, the hips would land up to their lying offset away from the body and slide there during the blend.
        var hipsOffset = Vector3.Transform(masterHips.Position - Transform.Position, rotation * Quaternion.Inverse(Transform.Rotation));
        var p = hips.Position - hipsOffset;
        float ground = hips.Position.Y;
        if (Physics.Raycast(new Vector3(p.X, hips.Position.Y, p.Z) + Vector3.UnitY, -Vector3.UnitY, out var hit, 100f,
                profile.checkGroundMask, QueryTriggers.Ignore))
            ground = hit.Point.Y;
        Transform.Rotation = rotation;
        Transform.Position = new Vector3(p.X, ground, p.Z);
    }

    /// <summary>
    /// The yaw of a rotation's forward. A forward pointing straight up or down has no yaw of its own: the fallback
    /// (the master's current heading) is kept rather than turning the character to world +Z.
    /// </summary>
    static Quaternion Heading(Quaternion aRotation, Quaternion aFallback)
    {
        var f = Vector3.Transform(Vector3.UnitZ, aRotation);
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            f = Vector3.Transform(Vector3.UnitZ, aFallback);
            flat = new Vector3(f.X, 0f, f.Z);
            if (flat.LengthSquared() < 1e-6f) return Quaternion.Identity;
        }
        return Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    bool Blend()
    {
        // No blend time is a cut: dividing by it gave NaN (a frame in which time stands still) and NaN poses.
        float t = profile.blendTime > 0f ? MathF.Min((Time.Now - _stateStartTime) / profile.blendTime, 1f) : 1f;
        ragdoll.LoadSnapshot(1f - t, true);
        return t == 1f;
    }

    void ResetToAnimated()
    {
        animator.CullingMode = _originalAnimatorCullingMode;
        RagdollRenderers.Enable(_masterRenderers, true);
        ragdoll.EnableRenderers(false);
        ChangeState(RagdollControllerState.Animated, "animated");
    }

    /// <summary>Ends any ragdoll state at once; with <paramref name="aTeleportMaster"/> the master first moves under the ragdoll.</summary>
    public void GetUpImmediate(bool aTeleportMaster)
    {
        ResetBoneDecays();
        ragdoll.UseGravity(false);
        ragdoll.IgnoreSelfCollisions(true);
        if (aTeleportMaster) TeleportMasterToRagdoll();
        ResetToAnimated();
    }

    /// <summary>While animated or blending, contact with static scenery is switched off until the next fall.</summary>
    void OnRagdollCollisionEnter(RagdollBone aBone, Contact aCollision)
    {
        if (state is not (RagdollControllerState.Animated or RagdollControllerState.BlendToAnimated)) return;
        if (aCollision.Body != null || aBone.boneCollider == null) return;
        var pair = _freePairs.TryPop(out var free) ? free.Begin(aBone.boneCollider, aCollision.Collider)
            : new ColliderIgnorePair(aBone.boneCollider, aCollision.Collider);
        _blendBonesIgnoreStaticColliders.Add(pair);
    }

    static float Clamp01(float v) => System.Math.Clamp(v, 0f, 1f);

    static Vector3 MaxAbs(Vector3 a, Vector3 b) => new(MaxAbs(a.X, b.X), MaxAbs(a.Y, b.Y), MaxAbs(a.Z, b.Z));

    static float MaxAbs(float a, float b) => MathF.Abs(a) > MathF.Abs(b) ? a : b;
}
