/*
 * Pins down the state machine agent: building states from a preset, switching between them, and
 * keeping indices right as states are removed. `Preset` makes the states `Idle` (0) and `Run` (1)
 * with the given transitions, and `Agent` puts the preset on a dormant object before making it
 * live, since waking is when the states are built. The built states write their calls to a static
 * journal, which the constructor empties for each test. World frames then drive the current
 * state's `Execute`, while `PerformState` causes the `Exit` and `Enter` calls.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Fsm;

public class FsmAgentTests
{
    public class JournalState : ZelFsmState
    {
        /// <summary>
        /// Static because the agent makes the state objects itself from templates, so a test has no
        /// instance to hand a list to.
        /// </summary>
        public static readonly List<string> Journal = new();
        public static Action<JournalState> ExitOnce;
        public SceneObject Agent;
        public override void Create(SceneObject aAgentObject) { Agent = aAgentObject; Journal.Add(Name + ".Create"); }
        public override void Enter() => Journal.Add(Name + ".Enter");
        public override void Execute() => Journal.Add(Name + ".Execute");
        public override void Exit()
        {
            Journal.Add(Name + ".Exit");
            // The hook is taken and cleared before it is called. It may switch states and so cause
            // another `Exit`, which would otherwise run the same hook again.
            var hook = ExitOnce;
            ExitOnce = null;
            hook?.Invoke(this);
        }
    }

    readonly World _world;

    public FsmAgentTests()
    {
        _world = new World();
        JournalState.Journal.Clear();
        JournalState.ExitOnce = null;
    }

    SceneObject StateTemplate(bool withState = true)
    {
        var t = _world.CreateDormant("StateTemplate");
        if (withState) t.AddComponent<JournalState>();
        return t;
    }

    ZelFsmPreset Preset(int defaultIndex, params (int From, int To)[] transitions)
    {
        var preset = new ZelFsmPreset { Name = "Test/Fsm" };
        // `states.Count` is read before the new item is added, so it equals that item's index.
        // With `defaultIndex` 1 only `Run` is the default, and with -1 nothing matches.
        foreach (var name in new[] { "Idle", "Run" })
            preset.states.Add(new ZelFsmPreset.StateItem { name = name, template = StateTemplate(), isDefault = preset.states.Count == defaultIndex });
        foreach (var (from, to) in transitions)
            preset.transitions.Add(new ZelFsmPreset.TransitionItem { fromStateIndex = from, toStateIndex = to });
        return preset;
    }

    ZelFsmAgent Agent(ZelFsmPreset preset, bool debugLog = false)
    {
        // Authored fields are set before the agent wakes, as content loading does.
        var obj = _world.CreateDormant("Agent", _world.ActiveScene);
        var agent = obj.AddComponent<ZelFsmAgent>();
        agent.finiteStateMachinePreset = preset;
        agent.debugLog = debugLog;
        _world.MakeLive(obj);
        return agent;
    }

    [Fact]
    public void Wake_builds_states_keeps_only_the_default_active_and_runs_it_every_frame()
    {
        var agent = Agent(Preset(0, (0, 1)));
        Assert.Equal(new[] { "Idle", "Run" }, agent.States.Select(s => s.Name));
        // Each state is given the agent's own scene object, not the object the state sits on.
        Assert.All(agent.States, s => Assert.Same(agent.SceneObject, ((JournalState)s).Agent));
        Assert.Equal((0, 0), (agent.DefaultStateIndex, agent.CurrentStateIndex));
        Assert.True(agent.States[0].SceneObject.ActiveSelf);
        Assert.False(agent.States[1].SceneObject.ActiveSelf);
        _world.RunFrame(0.02);
        // States are built one by one, and the default is entered as soon as it is created, so
        // `Idle.Enter` comes before `Run.Create`. The single frame adds `Idle.Execute`, and
        // nothing from `Run`.
        Assert.Equal(new[] { "Idle.Create", "Idle.Enter", "Run.Create", "Idle.Execute" }, JournalState.Journal);
    }

    [Fact]
    public void Switching_follows_transitions_unless_forced()
    {
        using var log = new CapturedLog();
        var agent = Agent(Preset(0, (0, 1)), debugLog: true);
        JournalState.Journal.Clear();
        // A switch to the current state needs a transition like any other, and the preset has just
        // 0 to 1.
        Assert.False(agent.PerformState(0));
        Assert.Equal(0, agent.CurrentStateIndex);
        // Read before the next refused switch, which comes after the successful one; `Single`
        // allows one line.
        Assert.Equal("Can't find transition from `Idle` to `Idle` state!", log.Single());

        Assert.True(agent.PerformState(1));
        Assert.Equal(new[] { "Idle.Exit", "Run.Enter" }, JournalState.Journal);
        Assert.False(agent.States[0].SceneObject.ActiveSelf);
        Assert.True(agent.States[1].SceneObject.ActiveSelf);
        // Transitions have a direction: 0 to 1 does not permit 1 to 0, so the way back needs the
        // force flag.
        Assert.False(agent.PerformState(0));
        Assert.True(agent.PerformState(0, true));
        Assert.Same(agent.States[0], agent.CurrentState);
    }

    [Fact]
    public void Without_a_default_nothing_runs_until_a_forced_switch()
    {
        var agent = Agent(Preset(-1, (0, 1)));
        _world.RunFrame(0.02);
        Assert.Equal(-1, agent.CurrentStateIndex);
        Assert.All(agent.States, s => Assert.False(s.SceneObject.ActiveSelf));
        // The transition 0 to 1 does not help here, because the agent is at -1 and not in state 0.
        Assert.False(agent.PerformState(1));
        Assert.True(agent.PerformState(1, true));
        _world.RunFrame(0.02);
        Assert.Equal("Run.Execute", JournalState.Journal[^1]);
    }

    [Fact]
    public void Duplicate_transitions_are_kept_and_removed_one_at_a_time()
    {
        using var log = new CapturedLog();
        var agent = Agent(Preset(0, (0, 1), (0, 1)), debugLog: true);
        Assert.Equal(2, agent.TransitionCount);
        Assert.Equal("Transition from `Idle` to `Run already exists!", log.Single());
        agent.RemoveTransition(0, 1);
        // The first removal took one of the two equal entries, so the switch is still allowed.
        Assert.True(agent.ContainsTransition(0, 1));
        agent.RemoveTransition(0, 1);
        Assert.False(agent.ContainsTransition(0, 1));
    }

    [Fact]
    public void Removing_a_state_keeps_the_later_indices_consistent()
    {
        var preset = Preset(0, (0, 1), (1, 0));
        preset.states.Add(new ZelFsmPreset.StateItem { name = "Jump", template = StateTemplate() });
        // The transitions are now 0 to 1, 1 to 0 and 2 to 1, with `Jump` at index 2.
        preset.transitions.Add(new ZelFsmPreset.TransitionItem { fromStateIndex = 2, toStateIndex = 1 });
        var agent = Agent(preset);
        agent.PerformState(1);
        var idle = agent.States[0];
        agent.RemoveState(idle);
        Assert.False(agent.Contains(idle));
        // Removing `Idle` moves `Run` from 1 to 0, and the current index moves along with it.
        Assert.Equal(0, agent.CurrentStateIndex);
        Assert.Equal("Run", agent.CurrentState.Name);
        // This is the former 2 to 1, renumbered. The two transitions that touched `Idle` went with
        // it, which leaves a count of one.
        Assert.True(agent.ContainsTransition(1, 0));
        Assert.Equal(1, agent.TransitionCount);

        agent.Clear();
        Assert.Equal(-1, agent.CurrentStateIndex);
        Assert.Empty(agent.States);
        _world.RunFrame(0.02);
        Assert.Empty(agent.SceneObject.Transform.Children);
    }

    [Fact]
    public void Faulty_presets_are_reported()
    {
        using var log = new CapturedLog();
        Agent(null);
        Assert.Equal("ZelFsmAgent `Agent` have no FSM preset.", Lanternfall.Engine.Hosting.MemoryLogSink.StripMarkup(log.Single()));

        var preset = Preset(0, (0, 1));
        preset.states[1].template = StateTemplate(withState: false);
        var agent = Agent(preset);
        Assert.Contains("has no `ZelFsmState` component", A.LastAssertText);
        // The preset still lists two states, but the one whose template lacks a state component is
        // left out. The transition 0 to 1 loses its target and is dropped too.
        Assert.Single(agent.States);
        Assert.Equal(0, agent.TransitionCount);

        preset.states[1].template = null;
        Agent(preset);
        Assert.Contains("The template of the state `Run` of the preset `Test/Fsm` is missing.", A.LastAssertText);

        // The default state is the one that failed: the agent has no state to run, and its frames do nothing.
        var brokenDefault = Preset(1);
        brokenDefault.states[0].template = StateTemplate(withState: false);
        Agent(brokenDefault);
        // Drops whatever building the agent logged, so the check below covers the frame alone.
        log.Lines.Clear();
        _world.RunFrame(1f / 60f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Adding_the_same_state_twice_is_refused()
    {
        using var log = new CapturedLog();
        var agent = Agent(Preset(0), debugLog: true);
        // `Run` is already at index 1; the count must stay at two and the refusal is logged.
        agent.AddState(agent.States[1], false);
        Assert.Equal(2, agent.States.Count);
        Assert.Equal("Can't to add state `Run` because it is already exists!", log.Single());
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_switch_asked_while_exiting_is_judged_from_the_entered_state_and_follows_it(bool force, bool runToJump, bool expected)
    {
        var preset = Preset(0, (0, 1));
        preset.states.Add(new ZelFsmPreset.StateItem { name = "Jump", template = StateTemplate() });
        // Adds the transition from `Run` to `Jump`. `Idle` has none to `Jump` in any row, so a
        // nested switch judged from `Idle` would fail in the second row.
        if (runToJump) preset.transitions.Add(new ZelFsmPreset.TransitionItem { fromStateIndex = 1, toStateIndex = 2 });
        var agent = Agent(preset);
        JournalState.Journal.Clear();
        bool? nested = null;
        // Asks for `Jump` from inside `Idle.Exit`, while the switch to `Run` is still under way.
        JournalState.ExitOnce = _ => nested = agent.PerformState(2, force);

        // The outer switch reports success in all three rows, even when the agent ends up in
        // `Jump`.
        Assert.True(agent.PerformState(1));

        Assert.Equal(expected, nested);
        var journal = new List<string> { "Idle.Exit", "Run.Enter" };
        // `Run` is fully entered before it is left again, so `Enter` and `Exit` stay paired for it
        // even when it is passed straight through.
        if (expected) journal.AddRange(new[] { "Run.Exit", "Jump.Enter" });
        Assert.Equal(journal, JournalState.Journal);
        Assert.Equal(expected ? 2 : 1, agent.CurrentStateIndex);
        // Whichever way the switches went, exactly one state object is active, and it is the
        // current one.
        Assert.Equal(new[] { agent.CurrentState }, agent.States.Where(s => s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Removing_the_current_state_whose_exit_forces_a_switch_exits_it_once_and_keeps_the_new_state()
    {
        var agent = Agent(Preset(0));
        JournalState.Journal.Clear();
        // `Idle` is being removed, and its `Exit` forces a switch to `Run` before the removal is
        // finished.
        JournalState.ExitOnce = _ => agent.PerformState(1, true);
        agent.RemoveState(agent.States[0]);
        Assert.Equal(new[] { "Idle.Exit", "Run.Enter" }, JournalState.Journal);
        // `Run` was entered at index 1 and is at 0 once `Idle` has left the list. It must remain
        // current, and `Idle.Exit` must appear once although both the removal and the switch leave
        // that state.
        Assert.Equal((0, "Run"), (agent.CurrentStateIndex, agent.CurrentState?.Name));
    }
}
