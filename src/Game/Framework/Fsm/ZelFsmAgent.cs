using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// A finite state machine whose states are child objects made from a preset. Only the current state's object is
/// active; it runs every frame, and switches follow the allowed transitions unless forced.
/// </summary>
public class ZelFsmAgent : Behaviour
{
    public struct Pair
    {
        public int from;
        public int to;
        public Pair(int aFrom, int aTo) { from = aFrom; to = aTo; }
    }

    public ZelFsmPreset finiteStateMachinePreset;
    public bool debugLog;

    int _currentStateIndex = -1;
    int _defaultStateIndex = -1;
    readonly List<ZelFsmState> _states = new();
    ZelFsmState _currentState;
    readonly List<Pair> _transitions = new();

    // A switch asked for while a state exits waits until the machine has settled: the exiting state would otherwise
    // be exited a second time and the outer switch would then enter its target over the nested one.
    bool _exiting;
    int _settlingIndex = -1;
    int _pendingIndex = -1;
    bool _pendingForce;

    public int DefaultStateIndex => _defaultStateIndex;
    public int CurrentStateIndex => _currentStateIndex;
    public ZelFsmState CurrentState => _currentState;
    public IReadOnlyList<ZelFsmState> States => _states;
    public int TransitionCount => _transitions.Count;

    protected override void OnWake()
    {
        _currentStateIndex = -1;
        var preset = finiteStateMachinePreset;
        if (preset == null)
        {
            A.Warning("ZelFsmAgent `" + Name + "` have no FSM preset.");
            return;
        }

        _defaultStateIndex = preset.states.FindIndex(s => s.isDefault);
        _currentStateIndex = _defaultStateIndex;

        foreach (var item in preset.states)
        {
            if (item.template == null)
            {
                A.Assert(true, "The template of the state `" + item.name + "` of the preset `" + preset.Name + "` is missing.", this);
                return;
            }
            var copy = SceneObject.Instantiate(item.template, Transform);
            copy.Name = item.name;
            var state = copy.GetComponent<ZelFsmState>();
            if (state == null)
            {
                A.Assert(true, "The state object `" + copy.Name + "` has no `ZelFsmState` component.", this);
                return;
            }
            state.Create(SceneObject);
            copy.SetActive(false);
            AddState(state, item.isDefault);
        }

        foreach (var t in preset.transitions) AddTransition(t.fromStateIndex, t.toStateIndex);
    }

    protected override void OnFrame()
    {
        // A preset whose states failed to build leaves the default index without its state.
        if (_currentStateIndex >= 0 && _currentState != null) _currentState.Execute();
    }

    public void AddState(ZelFsmState aState, bool aIsDefault)
    {
        if (_states.Contains(aState))
        {
            if (debugLog) A.Warning("Can't to add state `" + aState.Name + "` because it is already exists!", null, this);
            return;
        }
        _states.Add(aState);
        if (!aIsDefault) return;
        _currentStateIndex = _states.Count - 1;
        _currentState = aState;
        aState.SceneObject.SetActive(true);
        aState.Enter();
    }

    /// <summary>Appends the pair even when it exists already (a duplicate is reported with <see cref="debugLog"/>).</summary>
    public void AddTransition(int aFromStateIndex, int aToStateIndex)
    {
        if (debugLog && ContainsTransition(aFromStateIndex, aToStateIndex))
            A.Warning("Transition from `" + StateName(aFromStateIndex) + "` to `" + StateName(aToStateIndex) + " already exists!", null, this);
        _transitions.Add(new Pair(aFromStateIndex, aToStateIndex));
    }

    public bool ContainsTransition(int aFromStateIndex, int aToStateIndex)
    {
        foreach (var p in _transitions)
            if (p.from == aFromStateIndex && p.to == aToStateIndex) return true;
        return false;
    }

    /// <summary>Removes the first matching pair, if any.</summary>
    public void RemoveTransition(int aFromStateIndex, int aToStateIndex)
    {
        int i = _transitions.FindIndex(p => p.from == aFromStateIndex && p.to == aToStateIndex);
        if (i >= 0) _transitions.RemoveAt(i);
    }

    public bool Contains(ZelFsmState aState) => _states.Contains(aState);

    /// <summary>
    /// Destroys the state's object and forgets it with every transition that names it. The indices after it move
    /// down by one, in the remaining transitions and the current and default indices too; removing the current
    /// state exits it and leaves the machine without a current state.
    /// </summary>
    public void RemoveState(ZelFsmState aState)
    {
        int index = _states.IndexOf(aState);
        if (index < 0) return;
        if (index == _currentStateIndex)
        {
            ExitCurrent(-1);
            _currentStateIndex = -1;
            _currentState = null;
        }
        else if (_currentStateIndex > index) _currentStateIndex--;
        if (_defaultStateIndex == index) _defaultStateIndex = -1;
        else if (_defaultStateIndex > index) _defaultStateIndex--;
        if (_pendingIndex == index) _pendingIndex = -1;
        else if (_pendingIndex > index) _pendingIndex--;

        SceneObject.Destroy(aState.SceneObject);
        _states.RemoveAt(index);
        for (int i = _transitions.Count - 1; i >= 0; i--)
        {
            var p = _transitions[i];
            if (p.from == index || p.to == index) { _transitions.RemoveAt(i); continue; }
            if (p.from > index) p.from--;
            if (p.to > index) p.to--;
            _transitions[i] = p;
        }
        RunPendingSwitch();
    }

    /// <summary>
    /// Switches to the state at <paramref name="aToStateIndex"/> when forced or when a transition from the current one
    /// allows it. Asked from a state's <c>Exit</c>, the switch is judged from the state being entered and made once
    /// that state has entered.
    /// </summary>
    public bool PerformState(int aToStateIndex, bool aForce = false)
    {
        int fromIndex = _exiting ? _settlingIndex : _currentStateIndex;
        if (!aForce && !ContainsTransition(fromIndex, aToStateIndex))
        {
            if (debugLog)
                A.Warning("Can't find transition from `" + StateName(fromIndex) + "` to `" + StateName(aToStateIndex) + "` state!", null, this);
            return false;
        }
        if (_exiting)
        {
            _pendingIndex = aToStateIndex;
            _pendingForce = aForce;
            return true;
        }
        var target = _states[aToStateIndex];
        ExitCurrent(aToStateIndex);
        _currentStateIndex = aToStateIndex;
        _currentState = target;
        target.SceneObject.SetActive(true);
        target.Enter();
        RunPendingSwitch();
        return true;
    }

    void ExitCurrent(int aSettlingIndex)
    {
        if (_currentState == null) return;
        _exiting = true;
        _settlingIndex = aSettlingIndex;
        try { _currentState.Exit(); }
        finally { _exiting = false; }
        _currentState.SceneObject.SetActive(false);
    }

    void RunPendingSwitch()
    {
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        PerformState(index, _pendingForce);
    }

    /// <summary>Ends the machine: no current state, every state object destroyed; states can be added again.</summary>
    public void Clear()
    {
        _currentStateIndex = -1;
        _currentState = null;
        _pendingIndex = -1;
        foreach (var state in _states) SceneObject.Destroy(state.SceneObject);
        _states.Clear();
        _transitions.Clear();
    }

    string StateName(int index) => index >= 0 && index < _states.Count ? _states[index].Name : "";
}
