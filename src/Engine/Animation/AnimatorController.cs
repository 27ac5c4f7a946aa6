/*
 * Holds the authored data of an animation state machine and turns the names in it into array
 * indices that can be used every frame without string lookups. Edits through the Add methods only
 * mark the data stale; the next Prepare checks everything and writes the indices into the states,
 * transitions and conditions themselves. Name lookups call Prepare first, and so does
 * Animator.Bind, which then compares Version to decide whether to rebuild its own values and pose.
 * Those indices are positions in the public arrays, so code that changes the arrays directly must
 * call Invalidate before they are used again.
 */
namespace Lanternfall.Engine;

/// <summary>
/// A state machine of clips: parameters, states (a clip or a 1-D blend), their transitions, and "any state"
/// transitions that may fire from every state. The first state, or <see cref="defaultState"/>, plays first.
/// Names are resolved once (<see cref="Prepare"/>); a transition to an unknown state or a condition on an unknown
/// parameter is an error there.
/// </summary>
public sealed class AnimatorController : Asset
{
    public AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    public AnimatorTransition[] anyStateTransitions = Array.Empty<AnimatorTransition>();
    public string defaultState;

    readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    bool _prepared;

    /// <summary>Bumped each time the names are resolved anew; an animator bound to an older version rebinds.</summary>
    internal int Version { get; private set; }
    internal int DefaultStateIndex { get; private set; }
    /// <summary>The most blend points of any state (the animator sizes its scratch space by it).</summary>
    internal int MaxBlendPoints { get; private set; }

    public override void OnLoaded() => Prepare();

    /// <summary>
    /// Preparing first means a lookup right after an edit sees the new state; a null or unknown
    /// name gives -1.
    /// </summary>
    public int StateIndex(string name) { Prepare(); return name != null && _stateIndex.TryGetValue(name, out int i) ? i : -1; }
    public int ParameterIndex(string name) { Prepare(); return name != null && _parameterIndex.TryGetValue(name, out int i) ? i : -1; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterKind kind)
    {
        var p = new AnimatorParameter(name, kind);
        parameters = Append(parameters, p);
        _prepared = false;
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip clip = null)
    {
        // Owner is set here, before any Prepare, so that AddTransition on the returned state can
        // already invalidate this controller.
        var s = new AnimatorState(name, clip) { Owner = this };
        states = Append(states, s);
        _prepared = false;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(to, duration) { Owner = this };
        anyStateTransitions = Append(anyStateTransitions, t);
        _prepared = false;
        return t;
    }

    /// <summary>Marks the controller changed after editing its arrays in code.</summary>
    public void Invalidate() => _prepared = false;

    /// <summary>Resolves state and parameter names; done once, again after <see cref="Invalidate"/>.</summary>
    public void Prepare()
    {
        // Animator.Bind comes through here on every update, so the prepared case must stay cheap.
        if (_prepared) return;
        _stateIndex.Clear();
        _parameterIndex.Clear();
        parameters ??= Array.Empty<AnimatorParameter>();
        states ??= Array.Empty<AnimatorState>();
        anyStateTransitions ??= Array.Empty<AnimatorTransition>();
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i] ?? throw Fault($"parameter {i} is empty");
            if (string.IsNullOrEmpty(p.name)) throw Fault($"parameter {i} has no name");
            if (!_parameterIndex.TryAdd(p.name, i)) throw Fault($"parameter \"{p.name}\" is listed twice");
        }
        // Starts at 1 so single-clip states still get one weight slot: blends of 0, 3 and 2 points
        // give 3, and no blends at all give 1.
        int maxBlend = 1;
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i] ?? throw Fault($"state {i} is empty");
            if (string.IsNullOrEmpty(s.name)) throw Fault($"state {i} has no name");
            if (!_stateIndex.TryAdd(s.name, i)) throw Fault($"state \"{s.name}\" is listed twice");
            s.Owner = this;
            s.blend ??= Array.Empty<BlendPoint>();
            s.transitions ??= Array.Empty<AnimatorTransition>();
            maxBlend = Math.Max(maxBlend, s.blend.Length);
        }
        // A second pass, because a transition may name a state later in the array; the name tables
        // must be complete first.
        foreach (var s in states)
        {
            s.BlendParameterIndex = -1;
            if (s.IsBlend)
            {
                s.BlendParameterIndex = FloatParameter(s.blendParameter, $"state \"{s.name}\" blends by");
                // BlendWeights looks for the value between neighbouring points, so order matters.
                // Equal neighbours pass: 0, 2, 2, 5 is accepted, while 0, 3, 2 fails at the last
                // point.
                for (int i = 1; i < s.blend.Length; i++)
                    if (s.blend[i].threshold < s.blend[i - 1].threshold) throw Fault($"state \"{s.name}\": blend thresholds must not decrease");
            }
            s.SpeedParameterIndex = string.IsNullOrEmpty(s.speedParameter) ? -1 : FloatParameter(s.speedParameter, $"state \"{s.name}\" takes its speed from");
            foreach (var t in s.transitions) Resolve(t, $"state \"{s.name}\"");
        }
        foreach (var t in anyStateTransitions) Resolve(t, "any state");
        // Stays 0 even with no states, so Animator.Bind checks the array length before indexing
        // with it.
        DefaultStateIndex = 0;
        if (!string.IsNullOrEmpty(defaultState))
            DefaultStateIndex = _stateIndex.TryGetValue(defaultState, out int d) ? d : throw Fault($"default state \"{defaultState}\" does not exist");
        MaxBlendPoints = maxBlend;
        // Reached only when every check passed. After a fault the version is unchanged and the
        // controller still unprepared, so the next call checks again.
        Version++;
        _prepared = true;
    }

    /// <summary>
    /// The text in what begins the error message, which reads like: state "Run" blends by "pace",
    /// which is not a float.
    /// </summary>
    int FloatParameter(string name, string what)
    {
        if (name == null || !_parameterIndex.TryGetValue(name, out int i)) throw Fault($"{what} \"{name}\", which is not a parameter");
        if (parameters[i].kind != AnimatorParameterKind.Float) throw Fault($"{what} \"{name}\", which is not a float");
        return i;
    }

    void Resolve(AnimatorTransition t, string from)
    {
        if (t == null) throw Fault($"{from} has an empty transition");
        t.Owner = this;
        if (t.to == null || !_stateIndex.TryGetValue(t.to, out t.TargetIndex)) throw Fault($"{from} has a transition to \"{t.to}\", which is not a state");
        t.conditions ??= Array.Empty<AnimatorCondition>();
        foreach (var c in t.conditions)
        {
            if (c.parameter == null || !_parameterIndex.TryGetValue(c.parameter, out c.ParameterIndex))
                throw Fault($"{from}: the transition to \"{t.to}\" tests \"{c.parameter}\", which is not a parameter");
            var kind = parameters[c.ParameterIndex].kind;
            bool numeric = c.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less;
            // Floats take only Greater and Less, bools and triggers only If and IfNot. Greater on
            // a bool compares true with false and faults; IfNot on a trigger compares false with
            // false and passes.
            if (numeric != (kind == AnimatorParameterKind.Float))
                throw Fault($"{from}: the transition to \"{t.to}\" tests {kind} \"{c.parameter}\" with {c.mode}");
        }
    }

    InvalidOperationException Fault(string message) => new($"animator controller {Name}: {message}");

    /// <summary>
    /// Copies into a new array, keeping items and their positions. Animator.Bind keeps a
    /// parameter's value when the same object sits at the same index, so appending does not reset
    /// earlier ones.
    /// </summary>
    static T[] Append<T>(T[] array, T item)
    {
        var list = new T[(array?.Length ?? 0) + 1];
        array?.CopyTo(list, 0);
        list[^1] = item;
        return list;
    }
}
