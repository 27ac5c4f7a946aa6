/*
 * Tests ZelTaskManager, which runs a queue of steps one after another, at most one step per frame.
 * A step is called each frame until it returns true, instant steps finish in one call, and a
 * cycled manager begins again after its last step. Do makes a manager that joins a shared
 * scenario, and the scenario drives it as frames run. Steps write their name and the frame number
 * to a journal, so most tests compare the exact frames in which things ran.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Tasks;

public class TaskManagerTests
{
    readonly World _world;
    readonly FrameworkDriver _driver;
    readonly List<string> _journal = new();

    public TaskManagerTests() => (_world, _driver) = FrameworkDriver.Start();

    /// <summary>
    /// Each frame lasts 0.1 s, so a delay of one second takes ten frames.
    /// </summary>
    void Frames(int n) { for (int i = 0; i < n; i++) _world.RunFrame(0.1); }

    void Note(string what) => _journal.Add(what + "@" + _driver.Frames);

    [Fact]
    public void Cycled_sequence_with_a_delay_repeats_in_order()
    {
        int task1Calls = 0;
        ZelTaskManager.Do(true)
            .Task(() => { Note("t1"); return ++task1Calls % 2 == 0; })
            .InstantTask(() => Note("t2"))
            .Delay(0.5f);
        Frames(14);
        // t1 needs two calls; t2 one; the delay of 0.5 s at 0.1 s frames counts 5 frames.
        Assert.Equal(new[] { "t1@1", "t1@2", "t2@3", "t1@9", "t1@10", "t2@11" }, _journal);
    }

    [Fact]
    public void A_step_that_ignores_the_cycle_runs_once()
    {
        // The true argument takes the step out of the cycle after its first run, and the other
        // step then has every frame to itself.
        ZelTaskManager.Do(true).InstantTask(() => Note("once"), true).InstantTask(() => Note("always"));
        Frames(4);
        Assert.Equal(new[] { "once@1", "always@2", "always@3", "always@4" }, _journal);
    }

    [Fact]
    public void Urgent_step_runs_right_after_the_current_one()
    {
        bool release = false;
        var manager = ZelTaskManager.Do()
            .Task(() => { Note("slow"); return release; })
            .InstantTask(() => Note("old"));
        Frames(1);
        // Added while "slow" is still current, the urgent step goes ahead of "old" but does not
        // interrupt: "slow" first has to return true, in frame 2.
        manager.UrgentInstantTask((string s) => Note(s), "urgent");
        release = true;
        Frames(3);
        Assert.Equal(new[] { "slow@1", "slow@2", "urgent@3", "old@4" }, _journal);
    }

    [Fact]
    public void Zero_delay_takes_one_frame_and_completion_fires_once_after_the_last_step()
    {
        int finished = 0, completed = 0;
        var manager = ZelTaskManager.Do().Delay(0f).InstantTask(() => Note("after"));
        manager.EventFinished += m => finished++;
        manager.OnComplete(() => { completed++; Note("complete"); });
        Frames(4);
        // The zero delay uses up frame 1. Completion is noticed in the frame after the last step,
        // so it comes at 3 and not at 2.
        Assert.Equal(new[] { "after@2", "complete@3" }, _journal);
        Assert.Equal((1, 1), (finished, completed));
        Assert.False(manager.IsStarted);

        manager.InstantTask(() => Note("again"));
        Frames(3);
        // Adding a step set the finished manager going again, so the event fires a second time.
        // The OnComplete callback was used up by the first run.
        Assert.Equal((2, 1), (finished, completed));
    }

    [Fact]
    public void A_restarted_manager_runs_once_per_frame()
    {
        int calls = 0;
        var manager = ZelTaskManager.Do().InstantTask(() => { });
        Frames(3);
        manager.Task(() => { calls++; return false; });
        // Adding the step has already restarted the manager. Start must not enter it in the
        // scenario again, or five frames would give ten calls.
        manager.Start();
        Frames(5);
        Assert.Equal(5, calls);
        Assert.Equal(1, ZelTaskManager.Scenario.Count);
    }

    [Fact]
    public void Stop_pause_kill_and_break()
    {
        var manager = ZelTaskManager.Do()
            .Task(() => { Note("stuck"); return false; })
            .InstantTask(() => Note("next"))
            .InstantTask(() => Note("last"));
        Frames(1);
        manager.IsPaused = true;
        Frames(1);
        manager.IsPaused = false;
        // Drops the step that never ends, so "next" runs in frame 3. The paused frame 2 left no
        // entry.
        manager.Break();
        Frames(1);
        manager.Stop();
        manager.InstantTask(() => Note("queued while stopped"));
        // Stopped again because adding a step starts the manager.
        manager.Stop();
        Frames(2);
        // Only waiting steps are counted. "last" became the current step when "next" ended, which
        // leaves just the queued one.
        Assert.Equal(1, manager.TaskCount);
        manager.Kill();
        Assert.Equal(0, manager.TaskCount);
        Frames(2);
        // The step that was current when the manager was killed is gone too: a new step runs, not "last".
        manager.InstantTask(() => Note("after kill"));
        Frames(2);
        Assert.Equal(new[] { "stuck@1", "next@3", "after kill@8" }, _journal);
        // A manager without any steps must accept both calls without throwing.
        ZelTaskManager.Do().Kill();
        ZelTaskManager.Do().Break();
    }

    [Fact]
    public void A_broken_delay_does_not_shorten_the_next_one()
    {
        var manager = ZelTaskManager.Do().Delay(1f).Delay(1f).InstantTask(() => Note("after the second delay"));
        Frames(5);
        manager.Break();
        // The second delay covers frames 6 to 15, so nothing is noted by frame 13. Had the half
        // second already waited been carried over, the step would have run by frame 11.
        Frames(8);
        Assert.Empty(_journal);
        Frames(4);
        Assert.Single(_journal);
    }

    [Fact]
    public void A_manager_stopping_an_earlier_one_mid_pass_still_runs_once()
    {
        var first = ZelTaskManager.Do().Task(() => { Note("first"); return false; });
        ZelTaskManager.Do().Task(() => { Note("second"); first.Stop(); return false; });
        Frames(1);
        // The second manager takes its turn ahead of the first, which is stopped before it can
        // note anything. Removing an entry during the pass must not give the second another turn
        // in the same frame.
        Assert.Equal(new[] { "second@1" }, _journal);
    }

    [Fact]
    public void Manual_mode_is_driven_by_the_owner()
    {
        var manager = ZelTaskManager.Do(true).SetUpdateMode(UpdateMode.Manual).InstantTask(() => Note("step"));
        Frames(3);
        Assert.Empty(_journal);
        manager.Execute();
        // Each call is one step of the cycle, so two calls give two entries with no frame run in
        // between.
        manager.Execute();
        Assert.Equal(2, _journal.Count);
        manager.SetUpdateMode(UpdateMode.Auto);
        Frames(1);
        Assert.Equal(3, _journal.Count);
    }

    [Fact]
    public void Arguments_reach_task_callbacks()
    {
        string got = null;
        // The brackets add the numbers before they join the text: 1 + 2 + 3 + 4 gives "sum10", not
        // "sum1234".
        ZelTaskManager.Do().Task((string a, int b, int c, int d, int e) => { got = a + (b + c + d + e); return true; }, "sum", 1, 2, 3, 4);
        Frames(1);
        Assert.Equal("sum10", got);
    }

    [Fact]
    public void Scenario_is_named_and_sits_at_priority_minus_one()
    {
        var menu = ZelEngine.Add(new ZelScenario("Menu"), 0);
        Assert.Equal("Task Manager Scenario", ZelTaskManager.Scenario.Name);
        Assert.Same(ZelTaskManager.Scenario, ZelEngine.Get<ZelTaskManagerScenario>());
        // Menu is a ZelScenario as well, added at priority 0, yet the lookup by base type finds
        // the task scenario, which sits before it.
        Assert.Same(ZelTaskManager.Scenario, ZelEngine.Get<ZelScenario>());
        Assert.NotNull(menu);
    }

    [Fact]
    public void KillAll_stops_every_manager()
    {
        ZelTaskManager.Do(true).InstantTask(() => Note("a"));
        ZelTaskManager.Do(true).InstantTask(() => Note("b"));
        // Both managers are cycled and would never end by themselves, so an empty journal and a
        // count of 0 can only come from KillAll.
        ZelTaskManager.Scenario.KillAll();
        Frames(2);
        Assert.Empty(_journal);
        Assert.Equal(0, ZelTaskManager.Scenario.Count);
    }
}
