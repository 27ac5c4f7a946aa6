using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig below its object. The <see cref="AnimationSystem"/> advances
/// every live animator once a frame, after routines: transitions are checked, states advance, clips are sampled and
/// cross-faded into the bones, and root motion is handed to an <see cref="IRootMotionReceiver"/> on the object, or,
/// with none there, applied to the object when <see cref="ApplyRootMotion"/> is set. Bones are found by path from
/// the object; humanoid bone ids through the <see cref="BoneMap"/>, or by bone name when there is none.
/// </summary>
public sealed class Animator : Behaviour
{
    [Authored] AnimatorController controller;
    [Authored] BoneMap boneMap;
    [Authored] AnimatorCullingMode cullingMode;
    [Authored] bool applyRootMotion;
    [Authored] float speed = 1f;
    [Authored] AnimatorUpdateMode updateMode;

    AnimatorController _bound;
    int _boundVersion;
    AnimatorParameter[] _boundParameters = Array.Empty<AnimatorParameter>();
    RigPose _pose;
    RigPose _warnedPose;
    int _rigVersion;
    float[] _values = Array.Empty<float>();
    float[] _currentWeights = Array.Empty<float>();
    float[] _nextWeights = Array.Empty<float>();
    StatePlayhead _current, _next;
    bool _inTransition, _fromSnapshot;
    float _fadeTime, _fadeDuration;
    Transform[] _boneCache;
    HashSet<string> _warned;
    List<Renderer> _renderers;
    bool _visibleFlag = true;
    bool _posedOnce;

    public AnimatorController Controller
    {
        get => controller;
        set { if (controller != value) { controller = value; _bound = null; _pose = null; } }
    }

    public BoneMap BoneMap { get => boneMap; set { boneMap = value; _boneCache = null; } }
    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set
        {
            if (cullingMode == value) return;
            ReadVisibility(false);
            cullingMode = value;
            ReadVisibility(true);
            // Headless, its renderers were not worked out last frame: the next update animates, as the first one does.
            if (value == AnimatorCullingMode.CullCompletely) _posedOnce = false;
        }
    }
    public bool ApplyRootMotion { get => applyRootMotion; set => applyRootMotion = value; }
    /// <summary>Playback speed of the whole animator.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Once a frame, or in each physics step (for animated kinematic bodies that push what they hit).</summary>
    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set
        {
            if (updateMode == value) return;
            bool live = IsActiveAndEnabled;
            if (live) AnimationSystem.Of(World.Current).Remove(this);
            updateMode = value;
            if (live) AnimationSystem.Of(World.Current).Add(this);
        }
    }

    /// <summary>
    /// Whether anything of the character is seen: one of the renderers below the animator (as found when it bound to
    /// the rig) was in the main camera's view at the end of the last frame. With nothing drawn below it, the value
    /// set here (true until set). With <see cref="AnimatorCullingMode.CullCompletely"/> an unseen animator stands still.
    /// </summary>
    public bool Visible
    {
        get
        {
            if (_renderers == null || _renderers.Count == 0) return _visibleFlag;
            for (int i = 0; i < _renderers.Count; i++)
                if (_renderers[i].Visible) return true;
            return false;
        }
        set => _visibleFlag = value;
    }

    /// <summary>Takes root motion instead of the animator; when null, a receiver component on the object does.</summary>
    public IRootMotionReceiver RootMotionReceiver { get; set; }

    /// <summary>Root displacement of the latest update in world space, and its turn.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public bool IsInTransition => _inTransition;
    public bool HasController => controller != null;

    internal override void OnEnabledInternal() => AnimationSystem.Of(World.Current).Add(this);

    // Bound with its scene or copy, so an object kept hidden until later shows without binding then.
    internal override void InternalTreeLive()
    {
        if (Enabled) Bind();
    }
    internal override void OnDisabledInternal() => AnimationSystem.Of(World.Current).Remove(this);

    // ---- parameters ----------------------------------------------------------------------

    /// <summary>The index of a parameter for the int overloads, or −1.</summary>
    public int ParameterId(string name) => Bind() ? controller.ParameterIndex(name) : -1;
    public bool HasParameter(string name) => ParameterId(name) >= 0;

    public void SetFloat(string name, float value) => SetFloat(Find(name, AnimatorParameterKind.Float), value);
    public void SetFloat(int id, float value) { if (Valid(id)) _values[id] = value; }
    public float GetFloat(string name) => GetFloat(Find(name, AnimatorParameterKind.Float));
    public float GetFloat(int id) => Valid(id) ? _values[id] : 0f;

    public void SetBool(string name, bool value) => SetBool(Find(name, AnimatorParameterKind.Bool), value);
    public void SetBool(int id, bool value) { if (Valid(id)) _values[id] = value ? 1f : 0f; }
    public bool GetBool(string name) => GetBool(Find(name, AnimatorParameterKind.Bool));
    public bool GetBool(int id) => Valid(id) && _values[id] != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetBool(Find(name, AnimatorParameterKind.Trigger), true);
    public void SetTrigger(int id) => SetBool(id, true);
    public void ResetTrigger(string name) => SetBool(Find(name, AnimatorParameterKind.Trigger), false);
    public void ResetTrigger(int id) => SetBool(id, false);

    bool Valid(int id) => id >= 0 && Bind() && id < _values.Length;

    int Find(string name, AnimatorParameterKind kind)
    {
        if (!Bind()) return -1;
        int id = controller.ParameterIndex(name);
        var actual = id >= 0 ? controller.parameters[id].kind : kind;
        bool fits = id >= 0 && (actual == kind || (kind != AnimatorParameterKind.Float && actual != AnimatorParameterKind.Float));
        if (fits) return id;
        _warned ??= new HashSet<string>();
        if (_warned.Add(name))
            EngineLog.Warning(id < 0
                ? $"Animator on {Name}: parameter \"{name}\" does not exist in {controller.Name}"
                : $"Animator on {Name}: parameter \"{name}\" is a {actual}, not a {kind}");
        return -1;
    }

    // ---- states --------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentStateInfo() => Info(in _current);
    public AnimatorStateInfo GetNextStateInfo() => _inTransition ? Info(in _next) : default;

    AnimatorStateInfo Info(in StatePlayhead p)
    {
        if (!Bind() || !p.IsValid) return default;
        Span<float> w = stackalloc float[controller.MaxBlendPoints];
        p.Weights(_values, w);
        return new AnimatorStateInfo(p.State.name, p.NormalizedTime, p.Length(w), p.State.Loops);
    }

    /// <summary>Jumps to a state at once, without a cross-fade. Returns false for an unknown state.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) return false;
        int index = controller.StateIndex(stateName);
        if (index < 0) { EngineLog.Warning($"Animator on {Name}: state \"{stateName}\" does not exist in {controller.Name}"); return false; }
        _current = new StatePlayhead(index, controller.states[index], normalizedTime);
        _inTransition = _fromSnapshot = false;
        return true;
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!Bind()) return false;
        int index = controller.StateIndex(stateName);
        if (index < 0) { EngineLog.Warning($"Animator on {Name}: state \"{stateName}\" does not exist in {controller.Name}"); return false; }
        StartFade(index, duration, normalizedTime);
        return true;
    }

    // ---- bones ---------------------------------------------------------------------------

    /// <summary>The transform of a humanoid bone id (the values of <see cref="HumanoidBone"/>), or null.</summary>
    public Transform GetBoneTransform(int boneId)
    {
        if ((uint)boneId >= (uint)HumanoidBone.LastBone) return null;
        _boneCache ??= new Transform[(int)HumanoidBone.LastBone];
        var t = _boneCache[boneId];
        if (t != null && !t.IsDestroyed && t.IsChildOf(Transform)) return t;
        t = boneMap != null ? FindPath(boneMap.GetPath(boneId)) : FindByName(Transform, ((HumanoidBone)boneId).ToString());
        _boneCache[boneId] = t;
        return t;
    }

    public Transform GetBoneTransform(HumanoidBone bone) => GetBoneTransform((int)bone);

    Transform FindPath(string path) => path == null ? null : Transform.Find(path);

    static Transform FindByName(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            var found = FindByName(c, name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- the update ----------------------------------------------------------------------

    // Only a culling animator reads its renderers' visibility; headless, nobody else's is worked out.
    void ReadVisibility(bool read)
    {
        if (_renderers == null || cullingMode != AnimatorCullingMode.CullCompletely) return;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].VisibilityReaders += read ? 1 : -1;
    }

    /// <summary>
    /// Binds the controller to the rig: parameters get their defaults and the first state plays. A controller edited
    /// since (a new version) is bound again; parameters and the playing state that are still there carry over. A rig
    /// whose tree changed since (bones added, renamed or removed) is bound again with the state kept.
    /// </summary>
    bool Bind()
    {
        if (controller == null) return false;
        controller.Prepare();
        bool edited = _bound == controller && _pose != null;
        if (edited && _boundVersion == controller.Version)
        {
            if (_rigVersion != Transform.HierarchyVersion) BindRig(_pose);
            return true;
        }
        BindRig(null);
        var ps = controller.parameters;
        var oldValues = _values;
        _values = new float[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            _values[i] = edited && i < _boundParameters.Length && _boundParameters[i] == ps[i] ? oldValues[i]
                : ps[i].kind == AnimatorParameterKind.Float ? ps[i].defaultFloat : ps[i].kind == AnimatorParameterKind.Bool && ps[i].defaultBool ? 1f : 0f;
        _currentWeights = new float[controller.MaxBlendPoints];
        _nextWeights = new float[controller.MaxBlendPoints];
        _bound = controller;
        _boundVersion = controller.Version;
        _boundParameters = ps;
        _posedOnce = false;
        var states = controller.states;
        // A fade in progress ends at its target; the pose snapshot it may fade from went with the old pose.
        var playing = _inTransition ? _next : _current;
        _inTransition = _fromSnapshot = false;
        if (edited && playing.IsValid && playing.StateIndex < states.Length && states[playing.StateIndex] == playing.State) { _current = playing; return true; }
        int start = controller.DefaultStateIndex;
        _current = states.Length > 0 ? new StatePlayhead(start, states[start], 0f) : default;
        return true;
    }

    void BindRig(RigPose previous)
    {
        _pose = new RigPose(Transform, controller, previous);
        if (previous == null) _warnedPose = null;
        ReadVisibility(false);
        (_renderers ??= new List<Renderer>()).Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        ReadVisibility(true);
        _rigVersion = Transform.HierarchyVersion;
    }

    // Told when the rig first plays, not when bound: bound ahead of play, its tree may still be growing.
    void WarnMissingBones()
    {
        foreach (var path in _pose.MissingPaths)
            if (_warnedPose == null || !_warnedPose.MissingPaths.Contains(path))
                EngineLog.Warning($"Animator on {Name}: no bone \"{path}\" for {controller.Name}");
        _warnedPose = _pose;
    }

    /// <summary>One update of <paramref name="dt"/> seconds; the animation system calls it each frame.</summary>
    public void Advance(float dt)
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        if (!Bind() || !_current.IsValid) return;
        if (_pose != _warnedPose) WarnMissingBones();
        // Renderers learn their visibility at the end of a frame: a new animator poses once before it trusts that.
        if (cullingMode == AnimatorCullingMode.CullCompletely && _posedOnce && !Visible) return;
        _posedOnce = true;
        dt *= speed;

        CheckTransitions();

        _current.Weights(_values, _currentWeights);
        _current.Advance(dt, _values, _currentWeights);
        float fade = 0f;
        if (_inTransition)
        {
            _next.Weights(_values, _nextWeights);
            _next.Advance(dt, _values, _nextWeights);
            _fadeTime += dt;
            fade = _fadeDuration > 0f ? Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f) : 1f;
        }

        var rootPosition = Vector3.Zero;
        float rootYaw = 0f;
        if (!_fromSnapshot) _current.RootMotion(1f - fade, _currentWeights, ref rootPosition, ref rootYaw);
        if (_inTransition) _next.RootMotion(fade, _nextWeights, ref rootPosition, ref rootYaw);

        _pose.Begin();
        if (_fromSnapshot) _pose.AddSnapshot(1f - fade);
        else _current.Sample(_pose, 1f - fade, _currentWeights);
        if (_inTransition) _next.Sample(_pose, fade, _nextWeights);
        _pose.Apply();

        if (_inTransition && fade >= 1f)
        {
            _current = _next;
            _inTransition = _fromSnapshot = false;
        }

        DeliverRootMotion(rootPosition, rootYaw);
    }

    void DeliverRootMotion(Vector3 localDelta, float yawDegrees)
    {
        DeltaPosition = Transform.TransformDirection(localDelta);
        DeltaRotation = yawDegrees == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Rotations.Deg2Rad);
        var receiver = RootMotionReceiver ?? FindReceiver();
        if (receiver != null) { receiver.OnRootMotion(this, DeltaPosition, DeltaRotation); return; }
        if (!applyRootMotion) return;
        if (DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
        if (yawDegrees != 0f) Transform.Rotation = DeltaRotation * Transform.Rotation;
    }

    IRootMotionReceiver FindReceiver()
    {
        var list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IRootMotionReceiver r) continue;
            if (list[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            return r;
        }
        return null;
    }

    void CheckTransitions()
    {
        var any = controller.anyStateTransitions;
        int occupied = _inTransition ? _next.StateIndex : _current.StateIndex;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!Holds(t)) continue;
            if (t.TargetIndex == occupied && !t.canTransitionToSelf)
            {
                // Asking for the state it is already in is answered: the trigger must not linger and fire later.
                ConsumeTriggers(t);
                continue;
            }
            Fire(t);
            return;
        }
        if (_inTransition) return;
        var own = _current.State.transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (!Holds(own[i])) continue;
            Fire(own[i]);
            return;
        }
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.hasExitTime && _current.NormalizedTime < t.exitTime) return false;
        var cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            float v = _values[c.ParameterIndex];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (controller.parameters[c.ParameterIndex].kind == AnimatorParameterKind.Trigger) _values[c.ParameterIndex] = 0f;
    }

    void Fire(AnimatorTransition t)
    {
        ConsumeTriggers(t);
        StartFade(t.TargetIndex, t.duration, t.offset);
    }

    void StartFade(int target, float duration, float offset)
    {
        var state = controller.states[target];
        if (duration <= 0f)
        {
            _current = new StatePlayhead(target, state, offset);
            _inTransition = _fromSnapshot = false;
            return;
        }
        if (_inTransition)
        {
            // Interrupted mid-fade: fade from the pose on screen, not from either state.
            _pose.TakeSnapshot();
            _current = _next;
            _fromSnapshot = true;
        }
        _next = new StatePlayhead(target, state, offset);
        _inTransition = true;
        _fadeTime = 0f;
        _fadeDuration = duration;
    }
}
