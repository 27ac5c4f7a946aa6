/*
 * Pins down the order, locking and error handling of scenarios, which are prioritised lists of
 * systems that can hold other scenarios. A call such as `Execute` on a scenario walks its entries
 * from high to low priority and reaches those that implement the matching interface. Most checks
 * read a shared journal: the fixtures write a line per call, and the test compares the whole list,
 * so a missing, extra or misplaced call fails. Adding a system writes to the journal too, so tests
 * clear it before the pass they look at.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Engine;

public class ScenarioTests
{
    /// <summary>Records every call it receives into a shared journal.</summary>
    class Recorder : ISystem, IInitializeSystem, IDeinitializeSystem, IExecuteSystem, IExecuteFixedSystem, ICleanupSystem,
        IEnableSystem, IDisableSystem, IResetSystem
    {
        readonly List<string> _journal;
        readonly string _name;
        /// <summary>
        /// Gives the instance a private journal, for tests that compare only which object is
        /// returned.
        /// </summary>
        public Recorder() : this(new List<string>(), "r") { }
        public Recorder(List<string> journal, string name) { _journal = journal; _name = name; }
        void Note(string call) => _journal.Add(_name + "." + call);
        public void AddedToEngine() => Note("Added");
        public void RemovedFromEngine() => Note("Removed");
        public void Initialize() => Note("Initialize");
        public void Deinitialize() => Note("Deinitialize");
        public void Execute() => Note("Execute");
        public void ExecuteFixed() => Note("ExecuteFixed");
        public void Cleanup() => Note("Cleanup");
        public void Enable() => Note("Enable");
        public void Disable() => Note("Disable");
        public void Reset() => Note("Reset");
    }

    class ExecuteOnly : ISystem, IExecuteSystem
    {
        public readonly List<string> Journal = new();
        public void AddedToEngine() => Journal.Add("Added");
        public void RemovedFromEngine() => Journal.Add("Removed");
        public void Execute() => Journal.Add("Execute");
    }

    static void RunAllPasses(ZelBaseScenario s)
    {
        // `Execute` comes before `Disable`, which would stop it, and `Enable` comes last so the
        // scenario is left running for whatever the caller does next.
        s.Initialize(); s.Deinitialize(); s.Execute(); s.ExecuteFixed(); s.Cleanup(); s.Reset(); s.Disable(); s.Enable();
    }

    [Fact]
    public void Higher_priority_first_and_equal_priorities_latest_first()
    {
        var journal = new List<string>();
        var s = new ZelScenario("s");
        s.Add(new Recorder(journal, "first0"), 0);
        s.Add(new Recorder(journal, "five"), 5);
        s.Add(new Recorder(journal, "second0"), 0);
        journal.Clear();
        s.Execute();
        // Priority 5 leads. The two entries at 0 run in reverse order of adding, so `second0`
        // comes before `first0`.
        Assert.Equal(new[] { "five.Execute", "second0.Execute", "first0.Execute" }, journal);
    }

    [Fact]
    public void Get_returns_lowest_priority_first_then_earliest()
    {
        var s = new ZelScenario("s");
        var high = s.Add(new Recorder(), 5);
        var low = s.Add(new Recorder(), -1);
        s.Add(new Recorder(), -1);
        // Lookup runs opposite to execution. The entries execute as 5, then the later -1, then the
        // earlier -1, and `Get` returns the last of these, which is `low`.
        Assert.Same(low, s.Get<Recorder>());
        Assert.Same(low, s.Get<IExecuteSystem>());
        Assert.Null(s.Get<ExecuteOnly>());
        Assert.Same(low, s.Remove<Recorder>());
        // With `low` gone, the other system at -1 is found before `high` at 5.
        Assert.NotSame(high, s.Get<Recorder>());
    }

    [Fact]
    public void A_system_joins_only_the_passes_it_implements()
    {
        var s = new ZelScenario("s");
        var sys = new ExecuteOnly();
        s.Add(sys, 0);
        RunAllPasses(s);
        s.Remove(sys);
        // The scenario is enabled at this point, so the missing second `Execute` in the journal is
        // due to the removal alone.
        s.Execute();
        Assert.Equal(new[] { "Added", "Execute", "Removed" }, sys.Journal);
    }

    [Fact]
    public void Disable_stops_execute_fixed_and_cleanup_only()
    {
        var journal = new List<string>();
        var s = new ZelScenario("s");
        s.Add(new Recorder(journal, "r"), 0);
        s.Disable();
        journal.Clear();
        // The first three calls leave no line because the scenario is disabled. The last four get
        // through, including a second `Disable` on a scenario that is already disabled.
        s.Execute(); s.ExecuteFixed(); s.Cleanup(); s.Initialize(); s.Deinitialize(); s.Reset(); s.Disable();
        Assert.Equal(new[] { "r.Initialize", "r.Deinitialize", "r.Reset", "r.Disable" }, journal);
        s.Enable();
        s.Execute();
        // Skips the four lines checked above, leaving those written since `Enable`.
        Assert.Equal(new[] { "r.Enable", "r.Execute" }, journal.Skip(4));
        Assert.True(s.IsEnabled);
    }

    [Fact]
    public void Nested_scenarios_are_reached_depth_first()
    {
        var journal = new List<string>();
        var root = new ZelScenario("root");
        var menu = new ZelScenario("menu");
        root.Add(menu, 0);
        root.Add(new Recorder(journal, "low"), -1);
        menu.Add(new Recorder(journal, "a"), 0);
        menu.Add(new Recorder(journal, "b"), 0);
        journal.Clear();
        root.Execute();
        // `menu` at 0 is walked completely before `low` at -1 gets its turn. Inside `menu`, `b`
        // was added later than `a` at the same priority and so runs first.
        Assert.Equal(new[] { "b.Execute", "a.Execute", "low.Execute" }, journal);
    }

    [Fact]
    public void Locked_changes_wait_for_the_last_unlock_in_request_order()
    {
        var journal = new List<string>();
        var s = new ZelScenario("s");
        var old = s.Add(new Recorder(journal, "old"), 0);
        s.Lock();
        // Locks are counted: two calls to `Lock` need two calls to `Unlock` before the waiting
        // changes are applied.
        s.Lock();
        var added = s.Add(new Recorder(journal, "new"), 0);
        s.Remove(old);
        // `Add` hands back the system even though it has not joined yet, so callers can keep the
        // reference while the scenario is locked.
        Assert.NotNull(added);
        Assert.Same(old, s.Get<Recorder>());
        Assert.DoesNotContain("new.Added", journal);

        s.Unlock();
        Assert.True(s.IsLocked);
        Assert.Same(old, s.Get<Recorder>());
        s.Unlock();
        Assert.False(s.IsLocked);
        // The add was requested before the removal, so `new.Added` comes before `old.Removed`.
        Assert.Equal(new[] { "old.Added", "new.Added", "old.Removed" }, journal);
        Assert.Same(added, s.Get<Recorder>());
    }

    [Fact]
    public void A_system_removing_itself_mid_pass_does_not_disturb_the_walk()
    {
        var s = new ZelScenario("s");
        var journal = new List<string>();
        var a = s.Add(new Recorder(journal, "a"), 0);
        // Priority 1 puts the remover ahead of `a`, so its entry disappears while `a` is still
        // waiting for its turn.
        s.Add(new SelfRemover(s, journal), 1);
        journal.Clear();
        s.Execute();
        s.Execute();
        // The first pass gives `remover` and `a.Execute`, and the second only `a.Execute`. A walk
        // thrown off by the removal would lose or repeat a line.
        Assert.Equal(new[] { "remover", "a.Execute", "a.Execute" }, journal);
        Assert.Same(a, s.Get<Recorder>());
    }

    [Fact]
    public void A_system_changing_entries_below_it_mid_pass_neither_runs_twice_nor_skips_one()
    {
        var journal = new List<string>();
        var s = new ZelScenario("s");
        var low = s.Add(new Recorder(journal, "low"), 0);
        s.Add(new Meddler(journal, () => s.Remove(low)), 1);
        journal.Clear();
        s.Execute();
        // `low` is removed before its turn, so it gets no `Execute` in the pass that was already
        // under way.
        Assert.Equal(new[] { "meddler", "low.Removed" }, journal);

        journal.Clear();
        s = new ZelScenario("s");
        s.Add(new Recorder(journal, "low"), 0);
        s.Add(new Recorder(journal, "mid"), 1);
        s.Add(new Meddler(journal, () => s.Add(new Recorder(journal, "new"), 0)), 2);
        journal.Clear();
        s.Execute();
        // `new` joins at 0 during the pass and, as the later of two equals, stands before `low`.
        // Its turn is still to come, so it runs in the same pass, and `mid` at 1 runs once despite
        // the shifted entries.
        Assert.Equal(new[] { "meddler", "new.Added", "mid.Execute", "new.Execute", "low.Execute" }, journal);
    }

    /// <summary>Does its change once, on its first Execute.</summary>
    class Meddler(List<string> journal, Action change) : ISystem, IExecuteSystem
    {
        Action _change = change;
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        public void Execute()
        {
            journal.Add("meddler");
            var c = _change;
            // Cleared before the call, so the change can't be repeated even if it leads back into
            // `Execute`.
            _change = null;
            c?.Invoke();
        }
    }

    class SelfRemover(ZelScenario owner, List<string> journal) : ISystem, IExecuteSystem
    {
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        public void Execute() { journal.Add("remover"); owner.Remove(this); }
    }

    [Fact]
    public void Engine_root_is_named_Systems_and_starts_afresh_with_a_new_world()
    {
        new World();
        var menu = ZelEngine.Add<ZelScenario2>(0);
        Assert.Equal("Systems", ZelEngine.Scenario.Name);
        Assert.Same(menu, ZelEngine.Get<ZelScenario2>());
        // The second world replaces the engine root, so the menu added under the first is no
        // longer found.
        new World();
        Assert.Null(ZelEngine.Get<ZelScenario2>());
    }

    class ZelScenario2 : ZelScenario
    {
        public ZelScenario2() : base("Menu") { }
    }

    class Thrower : ISystem, IInitializeSystem, IExecuteSystem
    {
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        public void Initialize() => throw new InvalidOperationException("no level data");
        public void Execute() => throw new InvalidOperationException("broken screen");
    }

    [Theory]
    [InlineData("Initialize")]
    [InlineData("Execute")]
    public void A_throwing_system_is_logged_with_its_name_and_pass_and_the_rest_of_the_pass_runs(string pass)
    {
        using var log = new CapturedLog();
        LoggedExceptions.Expect("InvalidOperationException in Thrower");
        var journal = new List<string>();
        var inner = new ZelScenario("Inner");
        var root = new ZelScenario("Root");
        root.Add(inner, 0);
        inner.Add(new Recorder(journal, "before"), 0);
        // Added after `before` at the same priority, so in `Execute` the thrower goes first and
        // `before` shows that its own scenario carries on. `after` shows the same for the parent.
        inner.Add(new Thrower(), 0);
        root.Add(new Recorder(journal, "after"), -1);
        journal.Clear();
        // Two rounds show that a system that threw stays in the pass and is reported again the
        // next time.
        for (int frame = 0; frame < 2; frame++)
        {
            if (pass == "Initialize") root.Initialize(); else root.Execute();
        }
        Assert.Equal(new[] { "before." + pass, "after." + pass, "before." + pass, "after." + pass }, journal);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("InvalidOperationException in Thrower (" + pass + ")")));
    }
}
