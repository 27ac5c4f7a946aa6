/*
 * Exercises CallAfterSeconds and CallAfterPhysicsSteps on a behaviour, counting runs in a
 * one-element array passed as the callback's state. A World is created before the SceneObjects,
 * whose constructor takes no world and so depends on the current one. Time passes only through
 * RunFrame, at 60 frames a second unless a test picks another length, with physics steps of 0.02
 * s. The two allocation tests measure the thread's allocated bytes around scheduling and running,
 * so nothing between the two readings may allocate.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>Delayed calls run in pooled routines: a handle outlives its call, and a warm pool allocates nothing.</summary>
public class DelayedCallTests
{
    const double Frame = 1.0 / 60.0;

    sealed class Target : Behaviour { }

    /// <summary>
    /// A static delegate with its state passed in captures nothing, and an array needs no boxing as
    /// object, so the callback adds no allocation of its own to the measured tests.
    /// </summary>
    static readonly Action<object> Count = static counter => ((int[])counter)[0]++;

    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(Frame);
    }

    [Fact]
    public void A_handle_of_a_call_that_ran_neither_reports_nor_stops_the_call_that_reuses_its_routine()
    {
        var world = new World();
        var target = new SceneObject("t").AddComponent<Target>();
        var first = new int[1];
        var second = new int[1];
        var old = target.CallAfterSeconds(0f, false, Count, first);
        Run(world, 1);
        Assert.Equal(1, first[0]);
        Assert.False(old.IsRunning);

        var next = target.CallAfterSeconds(0.05f, false, Count, second);
        // The old handle belongs to a call that is over. If it still reached the routine, this
        // would cancel the new call.
        old.Stop();
        Assert.True(next.IsRunning);
        // 0.05 s is three frames of 1/60 s; the other two are slack, and the count of 1 also shows
        // that the call does not repeat.
        Run(world, 5);
        Assert.Equal(1, second[0]);
        Assert.False(next.IsRunning);
    }

    [Fact]
    public void A_call_stopped_while_waiting_never_runs_and_the_call_after_it_waits_its_own_time_once()
    {
        var world = new World();
        var target = new SceneObject("t").AddComponent<Target>();
        var stopped = new int[1];
        var later = new int[1];
        var handle = target.CallAfterSeconds(0.03f, false, Count, stopped);
        handle.Stop();
        Assert.False(handle.IsRunning);
        // Ten physics steps of 0.02 s: due after 0.2 s, not when the stopped call's time comes.
        target.CallAfterPhysicsSteps(10, Count, later);
        // Nine frames make 0.15 s, past the stopped call's 0.03 s but short of the 0.2 s that ten
        // steps need, so both counters must be zero.
        Run(world, 9);
        Assert.Equal((0, 0), (stopped[0], later[0]));
        // Thirteen frames in all make about 0.217 s, enough for the tenth step.
        Run(world, 4);
        Assert.Equal((0, 1), (stopped[0], later[0]));
        target.CallAfterSeconds(0.02f, true, Count, later);
        // Far longer than the 0.02 s wait, so a second run would show as a count above 2.
        Run(world, 10);
        Assert.Equal((0, 2), (stopped[0], later[0]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_call_after_physics_steps_runs_after_exactly_that_many(int steps)
    {
        var world = new World();
        var target = new SceneObject("t").AddComponent<Target>();
        var counter = new int[1];
        target.CallAfterPhysicsSteps(steps, Count, counter);
        // Frames of 0.025 s total 0.025, 0.05 and 0.075 s, which complete 1, 2 and 3 steps of 0.02
        // s. A fourth would reach 0.1 s and the fifth step, so a case above 3 needs another frame
        // length.
        for (int i = 0; i < steps - 1; i++) world.RunFrame(0.025); // one step a frame
        Assert.Equal(0, counter[0]);
        world.RunFrame(0.025);
        Assert.Equal(1, counter[0]);
    }

    [Fact]
    public void A_call_due_while_its_owner_is_inactive_waits_until_the_owner_is_active()
    {
        var world = new World();
        var obj = new SceneObject("t");
        var target = obj.AddComponent<Target>();
        // The owner is switched off before the call is made. Such a call is kept until the owner
        // is active, whereas switching off an owner with a call already waiting cancels that call.
        obj.SetActive(false);
        var counter = new int[1];
        target.CallAfterSeconds(0.02f, false, Count, counter);
        // Ten frames are well past the 0.02 s delay, so only the inactive owner is holding the
        // call back.
        Run(world, 10);
        Assert.Equal(0, counter[0]);
        obj.SetActive(true);
        Run(world, 1);
        Assert.Equal(1, counter[0]);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_its_routine_serves_the_next_call_once()
    {
        // Announces the exception that the callback below throws, which is logged and does not
        // come out of RunFrame.
        Lanternfall.Tests.LoggedExceptions.Expect("delayed call failed");
        var world = new World();
        var target = new SceneObject("t").AddComponent<Target>();
        var counter = new int[1];
        var failed = target.CallAfterSeconds(0f, false, static _ => throw new InvalidOperationException("delayed call failed"), null);
        Run(world, 1);
        Assert.False(failed.IsRunning);
        target.CallAfterSeconds(0.02f, false, Count, counter);
        // A count of exactly 1 shows that the routine whose callback threw is usable again and
        // carries nothing over from the failed call.
        Run(world, 5);
        Assert.Equal(1, counter[0]);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_calls_even_when_it_is_active_again_by_then()
    {
        var world = new World();
        var obj = new SceneObject("t");
        var target = obj.AddComponent<Target>();
        var counter = new int[1];
        var handle = target.CallAfterPhysicsSteps(2, Count, counter);
        obj.SetActive(false);
        obj.SetActive(true);
        // No frame has run since the switch off and on, so the call was stopped by SetActive
        // itself and not by a later check of the owner's state.
        Assert.False(handle.IsRunning);
        Run(world, 10);
        Assert.Equal(0, counter[0]);
    }

    [Fact]
    public void Once_the_pool_is_warm_a_call_allocates_nothing()
    {
        var world = new World();
        var target = new SceneObject("t").AddComponent<Target>();
        var counter = new int[1];
        // The warm-up makes the same two kinds of call as the measured part, so that both have
        // been through the pool once before the first reading.
        target.CallAfterSeconds(0.02f, false, Count, counter);
        target.CallAfterPhysicsSteps(1, Count, counter);
        Run(world, 5);

        // Counted per thread, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        target.CallAfterSeconds(0.02f, false, Count, counter);
        target.CallAfterPhysicsSteps(1, Count, counter);
        Run(world, 5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two calls from the warm-up and two measured ones make 4. The comparison comes after the
        // second reading, so its own allocations are not counted.
        Assert.Equal((4, 0L), (counter[0], allocated));
    }

    [Fact]
    public void A_sessions_first_sixteen_calls_waiting_at_once_allocate_nothing()
    {
        var world = new World();
        var targets = new Target[8];
        for (int i = 0; i < targets.Length; i++) targets[i] = new SceneObject("t" + i).AddComponent<Target>();
        var counter = new int[1];
        // Only empty frames are run here, with no delayed call among them, so the measured calls
        // find no routines that this test has warmed.
        Run(world, 5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Eight targets with two calls each put sixteen in waiting together, before any frame can
        // finish one and free its routine.
        foreach (var target in targets)
        {
            target.CallAfterSeconds(0.02f, false, Count, counter);
            target.CallAfterPhysicsSteps(2, Count, counter);
        }
        Run(world, 10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((16, 0L), (counter[0], allocated));
    }
}
