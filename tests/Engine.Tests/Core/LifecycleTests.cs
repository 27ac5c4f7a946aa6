/*
 * Pins down when a World calls its behaviours, routines and modules. A test makes a World first,
 * adds SceneObjects and components to it, drives RunFrame by hand, and compares what Probe, Waiter
 * or Timed logged, or what the clock counted, with exact expected values. The order the lists hold
 * is wake, enabled, start, physics step, frame, late, and at the end disabled and destroyed.
 * Results depend on the number of frames run before a check, because the clock carries leftover
 * time from one frame to the next.
 */
using System.Collections;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Core;

public class LifecycleTests
{
    const double Frame = 1.0 / 60.0;

    [Fact]
    public void CallbacksRunInFrameOrder()
    {
        var world = new World();
        var log = new List<string>();
        var p = new SceneObject("a").AddComponent<Probe>();
        p.Log = log;
        log.Clear(); // wake and enabled happened with the old list
        for (int i = 0; i < 2; i++) world.RunFrame(Frame);
        // Frame 1 has no physics step (1/60 < 0.02); frame 2 reaches 0.0333 and runs one.
        Assert.Equal(new[] { "p.start", "p.frame", "p.late", "p.step", "p.frame", "p.late" }, log);
    }

    [Fact]
    public void WakeAndEnableRunOnAddAndDeactivationStopsPasses()
    {
        var world = new World();
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        Assert.Equal(new[] { "p.wake", "p.enabled" }, p.Log);
        obj.SetActive(false);
        world.RunFrame(Frame);
        Assert.Equal(new[] { "p.wake", "p.enabled", "p.disabled" }, p.Log);
        obj.SetActive(true);
        // The frame run while inactive still added 1/60 s to the clock, so this one reaches 0.0333
        // and takes a physics step. OnStart was held back until now and comes before that step.
        world.RunFrame(Frame);
        Assert.Equal(new[] { "p.wake", "p.enabled", "p.disabled", "p.enabled", "p.start", "p.step", "p.frame", "p.late" }, p.Log);
    }

    [Fact]
    public void InactiveParentKeepsChildAsleepUntilActivated()
    {
        var world = new World();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // Under an inactive parent the new component gets neither OnWake nor OnEnabled. Activating
        // the parent calls both at once, without waiting for a frame.
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Log);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "p.wake", "p.enabled" }, p.Log);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameButStaysWoken()
    {
        var world = new World();
        var p = new SceneObject("a").AddComponent<Probe>();
        // Switched off before the first frame, the behaviour has not had OnStart yet, so "p.start"
        // must be missing from the log too.
        p.Enabled = false;
        world.RunFrame(Frame);
        Assert.Equal(new[] { "p.wake", "p.enabled", "p.disabled" }, p.Log);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var world = new World();
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        // Destroy is called from inside OnFrame, yet the late pass still reaches the object.
        // OnDisabled and OnDestroyed follow within the same RunFrame.
        p.OnFrameAction = () => SceneObject.Destroy(obj);
        world.RunFrame(Frame);
        Assert.Equal(new[] { "p.wake", "p.enabled", "p.start", "p.frame", "p.late", "p.disabled", "p.destroyed" }, p.Log);
        Assert.True(obj.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void ABehaviourRemovedDuringAWalkIsNotCalledAfterwards()
    {
        var world = new World();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        // Without its own label, a wrong call on b would be logged as "p.frame" and the check
        // below would miss it.
        b.Label = "b";
        // a was added first, so its OnFrame comes before b's turn in the same pass, and b must be
        // skipped when the walk gets there.
        a.OnFrameAction = () => b.Enabled = false;
        world.RunFrame(Frame);
        Assert.DoesNotContain("b.frame", b.Log);
    }

    [Fact]
    public void OnlyOverriddenCallbacksAreRegistered()
    {
        var world = new World();
        for (int i = 0; i < 10; i++) new SceneObject("q").AddComponent<Quiet>();
        new SceneObject("p").AddComponent<Probe>();
        // The ten Quiet components add nothing to the count, so the 1 is the Probe. The argument
        // names a pass, without the "On" of the callback.
        Assert.Equal(1, world.LiveBehaviourCount("Frame"));
        Assert.Equal(1, world.LiveBehaviourCount("PhysicsStep"));
    }

    /// <summary>
    /// 120 frames of 1/60 s hold 2 s, and 2 / 0.02 = 100 steps. 30 frames of 0.04 s hold 1.2 s,
    /// which makes 60.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 120, 100)]
    [InlineData(0.02, 30, 30)]   // a frame of exactly one step runs one, every time
    [InlineData(0.04, 30, 60)]
    public void Frames_run_the_physics_steps_their_game_time_holds(double frame, int frames, int steps)
    {
        var world = new World();
        for (int i = 0; i < frames; i++) world.RunFrame(frame);
        Assert.Equal(frames, world.Clock.FrameCount);
        Assert.Equal(steps, world.Clock.PhysicsStepCount);
        // Compared to six decimals, since adding a rounded frame length many times drifts slightly
        // from the product.
        Assert.Equal(frames * frame, world.Clock.TimeDouble, 6);
    }

    [Fact]
    public void TimeScaleSlowsGameTimeAndPhysicsButNotRealTime()
    {
        var world = new World();
        world.Clock.TimeScale = 0.5f;
        for (int i = 0; i < 60; i++) world.RunFrame(Frame);
        Assert.Equal(0.5, world.Clock.TimeDouble, 6);
        Assert.Equal(1.0, world.Clock.RealTimeDouble, 6);
        // Physics follows the scaled clock: 0.5 s of game time / 0.02 = 25 steps, where unscaled
        // time would give 50.
        Assert.Equal(25, world.Clock.PhysicsStepCount);
    }

    [Theory]
    [InlineData(1.0, 0.1)]   // a stall does not fast-forward the game
    [InlineData(-0.5, 0.0)]  // nor does a clock that went backwards rewind it
    public void A_frame_advances_the_clocks_by_at_most_the_longest_frame(double delta, double advanced)
    {
        var world = new World();
        world.RunFrame(delta);
        // Both clocks take the limited delta: 1.0 is cut to 0.1 and -0.5 is raised to 0. Real time
        // is therefore a sum of limited frames, not wall time.
        Assert.Equal((advanced, advanced), (world.Clock.TimeDouble, world.Clock.RealTimeDouble));
    }

    sealed class Timed : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Logs the number of the frame in which the wait ended. The wait can be a wait object or
        /// the handle that StartRoutine returned.
        /// </summary>
        public IEnumerator After(string label, object wait)
        {
            yield return wait;
            Log.Add($"{label} {Time.FrameCount}");
        }
    }

    [Fact]
    public void At_half_speed_game_seconds_last_twice_as_long_and_a_routine_waits_for_the_one_it_yields()
    {
        var world = new World();
        world.Clock.TimeScale = 0.5f;
        for (int i = 0; i < 30; i++) world.RunFrame(Frame); // game time now lags real time
        var t = new SceneObject("t").AddComponent<Timed>();
        var game = t.StartRoutine(t.After("game", new WaitSeconds(0.25f)));
        t.StartRoutine(t.After("real", new WaitRealSeconds(0.25f)));
        t.StartRoutine(t.After("joined", game));
        for (int i = 0; i < 40; i++) world.RunFrame(Frame);
        // FrameCount is zero-based while a frame runs. From frame 30 on, 0.25 s of real time takes
        // 15 frames and ends in frame 44; 0.25 s of game time at half speed takes 30 and ends in
        // frame 59, where the joined routine resumes as well.
        Assert.Equal(new[] { "real 44", "game 59", "joined 59" }, t.Log);
    }

    class Waiter : Behaviour
    {
        public List<string> Log = new();
        public IEnumerator Body()
        {
            Log.Add($"begin {Time.FrameCount}");
            yield return null;
            Log.Add($"frame {Time.FrameCount}");
            yield return WaitPhysicsStep.Instance;
            Log.Add($"step {World.Current.Clock.PhysicsStepCount}");
            yield return new WaitSeconds(0.5f);
            Log.Add($"seconds {Time.Now:0.00}");
            yield return Nested();
            Log.Add("after nested");
        }

        IEnumerator Nested()
        {
            yield return new WaitRealSeconds(0.1f);
            Log.Add("nested");
        }
    }

    [Fact]
    public void RoutinesResumeAtTheirPointsOfTheFrame()
    {
        var world = new World();
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Body());
        for (int i = 0; i < 60; i++) world.RunFrame(Frame);
        // StartRoutine itself runs the body to its first yield, hence "begin 0". The null yield
        // resumes in the second frame, numbered 1. The next physics step is the second, in the
        // frame that reaches 0.05 s, and the half-second wait then ends at 33/60 = 0.55.
        Assert.Equal(new[] { "begin 0", "frame 1", "step 2", "seconds 0.55", "nested", "after nested" }, w.Log);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        var world = new World();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Body());
        w.SceneObject.SetActive(false);
        for (int i = 0; i < 10; i++) world.RunFrame(Frame);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "begin 0" }, w.Log);
    }

    [Fact]
    public void RoutinesStartedOnAnInactiveObjectEndWhenItIsDestroyed()
    {
        var world = new World();
        var obj = new SceneObject("w");
        var w = obj.AddComponent<Waiter>();
        obj.SetActive(false);
        // The object is already inactive, so no later deactivation can end this routine; the
        // destruction at the end of the first frame has to.
        var r = w.StartRoutine(w.Body());
        SceneObject.Destroy(obj);
        for (int i = 0; i < 10; i++) world.RunFrame(Frame);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "begin 0" }, w.Log);
    }

    sealed class AddsOnDestroyed : Behaviour
    {
        /// <summary>
        /// Adds a component while its own object is being taken apart, so the destruction must also
        /// cover what joins late.
        /// </summary>
        protected internal override void OnDestroyed() => SceneObject.AddComponent<Waiter>();
    }

    [Fact]
    public void A_component_added_while_its_object_is_destroyed_is_destroyed_with_it()
    {
        var world = new World();
        var obj = new SceneObject("w");
        obj.AddComponent<AddsOnDestroyed>();
        world.RunFrame(Frame);
        SceneObject.Destroy(obj);
        world.RunFrame(Frame);
        Assert.True(obj.IsDestroyed);
        Assert.All(obj.Components, c => Assert.True(c.IsDestroyed));
    }

    sealed class CountingModule : EngineModule
    {
        public int Animated;
        public override void Animate(float dt) => Animated++;
    }

    sealed class AddsModuleWhenAnimated : EngineModule
    {
        public CountingModule Added;
        /// <summary>
        /// The ??= adds the module on the first Animate only; later frames keep the same one.
        /// </summary>
        public override void Animate(float dt) => Added ??= World.AddModule(new CountingModule());
    }

    [Fact]
    public void AModuleAddedDuringAWalkJoinsFromTheNextFrame()
    {
        var world = new World();
        var adder = world.AddModule(new AddsModuleWhenAnimated());
        world.RunFrame(Frame);
        world.RunFrame(Frame);
        // Two frames ran, but the module joined during the first one's walk, so only the second
        // animated it.
        Assert.Equal(1, adder.Added.Animated);
    }
}
