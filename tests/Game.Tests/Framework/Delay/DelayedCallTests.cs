/*
 * Checks when and in what order ZelDelayed fires its calls, by stepping a world one frame at a
 * time. Callbacks write a name and the driver's frame number to the journal, so an entry such as
 * "call@2" shows both order and timing. The scenario behind ZelDelayed walks its waiting calls
 * once per frame, the newest first, and many of the expected journals rest on that order. Frames
 * last 0.02 s unless a test says otherwise.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Delay;

public class DelayedCallTests
{
    readonly World _world;
    readonly FrameworkDriver _driver;
    readonly List<string> _journal = new();

    public DelayedCallTests() => (_world, _driver) = FrameworkDriver.Start();

    void Frame(double dt = 0.02) => _world.RunFrame(dt);

    string Note(string what) { _journal.Add(what + "@" + _driver.Frames); return what; }

    /// <summary>
    /// Makes one zero-delay call each time MakeCall is set. The frame number comes through a
    /// delegate, so it is read when an entry is written, not when the controller is built.
    /// </summary>
    class Controller(List<string> journal, Func<int> frame) : ISystem, IExecuteSystem
    {
        public bool MakeCall;
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        public void Execute()
        {
            if (!MakeCall) return;
            MakeCall = false;
            journal.Add("controller@" + frame());
            ZelDelayed.Call(0f, () => journal.Add("call@" + frame()));
        }
    }

    [Fact]
    public void Scenario_joins_the_root_at_priority_minus_one_on_first_use()
    {
        // Read before the engine is asked for the scenario, since the first use is what adds it.
        var scenario = ZelDelayed.Scenario;
        Assert.Equal("Delayed Call Scenario", scenario.Name);
        Assert.Same(scenario, ZelEngine.Get<ZelDelayedCallScenario>());
        Assert.Same(scenario, ZelDelayed.Scenario);
    }

    [Fact]
    public void A_zero_delay_call_from_a_menu_controller_fires_later_in_the_same_frame()
    {
        var menu = ZelEngine.Add(new ZelScenario("Menu"), 0) as ZelScenario;
        var controller = new Controller(_journal, () => _driver.Frames);
        menu.Add(controller, 0);
        ZelDelayed.Call(10f, () => { }); // the delayed scenario exists before the controller asks
        Frame();
        controller.MakeCall = true;
        Frame();
        // The menu at priority 0 runs before the delayed scenario at minus one, so the call is
        // already waiting when that scenario is walked in frame 2.
        Assert.Equal(new[] { "controller@2", "call@2" }, _journal);
    }

    [Fact]
    public void A_call_made_inside_the_walk_starts_counting_next_frame()
    {
        // The inner call has no delay either, yet the walk that is firing the outer one does not
        // reach it.
        ZelDelayed.Call(0f, () => { Note("outer"); ZelDelayed.Call(0f, () => Note("inner")); });
        Frame();
        Assert.Equal(new[] { "outer@1" }, _journal);
        Frame();
        Assert.Equal(new[] { "outer@1", "inner@2" }, _journal);
    }

    [Fact]
    public void Equal_delays_fire_together_the_later_call_first()
    {
        ZelDelayed.Call(0.05f, () => Note("first"));
        ZelDelayed.Call(0.05f, () => Note("second"));
        // Two frames make 0.04 s, short of 0.05 s; the third brings 0.06 s and fires both.
        Frame(); Frame();
        Assert.Empty(_journal);
        Frame();
        Assert.Equal(new[] { "second@3", "first@3" }, _journal);
    }

    [Fact]
    public void Posted_calls_fire_as_calls_do_and_reuse_their_records()
    {
        // The delegates are made up front, so that the allocation count below measures only the
        // scenario's own work.
        Action first = () => Note("first"), second = () => Note("second"), nothing = () => { };
        ZelDelayed.Post(0.05f, first);
        ZelDelayed.Call(0.05f, second);
        Frame(); Frame();
        Assert.Empty(_journal);
        Frame();
        Assert.Equal(new[] { "second@3", "first@3" }, _journal);
        // More than the scenario starts with: the pool grows once, then serves them all again.
        for (int i = 0; i < 12; i++) ZelDelayed.Post(0f, nothing);
        Frame();
        // The 12 posts before this have grown the pool, so posting and firing 12 more must
        // allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 12; i++) ZelDelayed.Post(0f, nothing);
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, ZelDelayed.Scenario.Count);
        // A reused record waits its own delay, not what was left of the last one's.
        ZelDelayed.Post(0.05f, first);
        Frame(); Frame();
        // Two frames after the new post there are still only the two old entries; the third frame
        // adds the next.
        Assert.Equal(2, _journal.Count);
        Frame();
        Assert.Equal(3, _journal.Count);
    }

    [Fact]
    public void A_call_killed_inside_the_walk_still_fires_when_the_walk_reaches_it_run_out()
    {
        DelayedCall early = ZelDelayed.Call(0.01f, () => Note("early"));
        // The walk goes from the newest call to the oldest, so this kills "early" before its turn.
        // Its 0.01 s have run out in the same frame, and it fires all the same.
        ZelDelayed.Call(0.01f, () => { Note("killer"); early.Kill(); });
        DelayedCall later = ZelDelayed.Call(1f, () => Note("never"));
        ZelDelayed.Call(0.01f, () => later.Kill());
        Frame();
        Assert.Equal(new[] { "killer@1", "early@1" }, _journal);
        // 60 frames are 1.2 s, past the 1 s delay of the killed call, which shows that it is gone
        // and not just waiting.
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(2, _journal.Count);
        // Killing a call that has already fired must do no harm to the count.
        early.Kill();
        Assert.Equal(0, ZelDelayed.Scenario.Count);
    }

    [Fact]
    public void An_owners_cancel_drops_its_waiting_calls_and_those_made_in_the_walk_and_their_records_serve_again()
    {
        object owner = new(), other = new();
        Action mine = () => Note("mine"), theirs = () => Note("theirs");
        ZelDelayed.Post(0.05f, mine, owner);
        ZelDelayed.Post(0.05f, theirs, other);
        // Made inside the walk, then the owner goes in the same walk.
        ZelDelayed.Call(0f, () => { ZelDelayed.Post(0f, mine, owner); ZelDelayed.CancelOwnedBy(owner); });
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(new[] { "theirs@3" }, _journal);
        Assert.Equal(0, ZelDelayed.Scenario.Count);

        // Cancelling affects only the calls waiting at that time: the same owner can post again,
        // and both posts fire in frame 6.
        ZelDelayed.Post(0f, mine, owner);
        ZelDelayed.Post(0f, mine);
        Frame();
        Assert.Equal(new[] { "theirs@3", "mine@6", "mine@6" }, _journal);
    }

    [Fact]
    public void Arguments_reach_the_callback()
    {
        string got = null;
        ZelDelayed.Call(0f, (string a, int b, bool c, float d) => got = $"{a}{b}{c}{d}", "x", 2, true, 0.5f);
        Frame();
        Assert.Equal("x2True0.5", got);
    }

    [Fact]
    public void Zero_time_scale_holds_calls_but_not_unscaled_delays()
    {
        Time.TimeScale = 0f;
        ZelDelayed.Call(0.01f, () => Note("scaled"));
        Zelkova.Delay.Second(_driver, 0.09f, () => Note("unscaled"), unscaledTime: true);
        for (int i = 0; i < 10; i++) Frame();
        // The unscaled 0.09 s pass in the fifth frame, at 0.10 s, while the scaled call gets no
        // time at all.
        Assert.Equal(new[] { "unscaled@5" }, _journal);
    }

    [Fact]
    public void A_failing_callback_is_dropped_and_the_scenario_keeps_working()
    {
        var sink = new Lanternfall.Engine.Hosting.MemoryLogSink();
        EngineLog.AddSink(sink);
        LoggedExceptions.Expect("boom");
        try
        {
            ZelDelayed.Call(0f, () => throw new InvalidOperationException("boom"));
            // The exception must end up in the log and not escape from the frame, or the test
            // would stop here.
            Frame();
            ZelDelayed.Call(0f, () => Note("after"));
            Frame();
            Assert.Equal(new[] { "after@2" }, _journal);
            Assert.Contains(sink.Lines, l => l.Text.Contains("boom"));
        }
        finally { EngineLog.RemoveSink(sink); }
    }

    [Fact]
    public void Clearing_the_calls_from_inside_a_callback_leaves_the_scenario_working()
    {
        ZelDelayed.Call(0f, () => Note("other"));
        // Made last, so it runs first and clears "other", which was due in the same frame.
        ZelDelayed.Call(0f, () => ZelDelayed.Scenario.Clear());
        Frame();
        ZelDelayed.Call(0f, () => Note("after clear"));
        Frame();
        Assert.Equal(new[] { "after clear@2" }, _journal);
    }
}
