/*
 * Runs tweens and sequences through World frames and checks their values, callbacks and active
 * state at known times. A test creates its World first and then calls Tween without naming that
 * world, so the order matters. Run then steps the clock in quarter-second frames, and the captured
 * locals or transforms show what the tweens wrote. The pooling tests also watch TweenSystem's pool
 * count and the thread's allocated bytes.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Tweening;

public class TweenTests
{
    // Quarter-second frames are exact in binary, so times compare exactly.
    const double Frame = 0.25;

    /// <summary>
    /// Advances the world by frames * 0.25 s of unscaled time, so four frames make one second.
    /// </summary>
    static void Run(World world, int frames)
    {
        // The limit on a frame's delta is raised above 0.25, so that no frame is cut short and the
        // times in the tests hold.
        world.Clock.MaxDeltaTime = 1;
        for (int i = 0; i < frames; i++) world.RunFrame(Frame);
    }

    [Fact]
    public void Delay_then_linear_progress_then_one_completion()
    {
        var world = new World();
        float value = 0f;
        int completed = 0;
        // The delay of 0.5 s and the duration of 1 s put the end at 1.5 s, which is the sixth
        // frame.
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed++);

        Run(world, 1);
        Assert.Equal(0f, value);
        Run(world, 3); // 1.0 s: half-way through the second after the delay
        Assert.Equal(5f, value, 4);
        Assert.True(tween.IsPlaying);
        Run(world, 2); // 1.5 s
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // A further second shows that the completion callback is not repeated.
        Run(world, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_unless_from_fixed_it()
    {
        var world = new World();
        var o = new SceneObject("o");
        var byDelay = o.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        o.Transform.LocalPosition = new Vector3(6, 0, 0); // moved while the tween waits
        Run(world, 4);
        // The start is read as 6 when the delay ends at 0.5 s, so half-way at 1.0 s is 6 + 4 / 2 =
        // 8. A start of 0 taken at creation would give 5.
        Assert.Equal(8f, o.Transform.LocalPosition.X, 4);

        float alpha = 0.7f;
        // From fixes the start and writes it immediately, delay or not, which is why alpha drops
        // from 0.7 to 0 without a frame.
        Tween.To(() => alpha, v => alpha = v, 1f, 1f).From(0f).SetDelay(0.5f);
        Assert.Equal(0f, alpha); // set at once, before the first frame
        Assert.True(byDelay.IsActive);
    }

    [Fact]
    public void Game_time_tweens_stand_still_at_time_scale_zero_while_real_time_ones_play()
    {
        var world = new World();
        float game = 0f, real = 0f;
        Tween.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        world.Clock.TimeScale = 0f;
        // Two frames are 0.5 s of real time but no game time at scale zero.
        Run(world, 2);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 4);

        world.Clock.TimeScale = 0.5f;
        // At half scale the same two frames add 0.25 s of game time, while the real-time tween
        // reaches its full second.
        Run(world, 2);
        Assert.Equal(0.25f, game, 4);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var world = new World();
        float value = 0f;
        var t = Tween.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Run(world, 2);
        // Out-quad at half time is 1 - 0.5² = 0.75, where a linear tween would show 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_with_the_callback(bool complete, float expected, int callbacks)
    {
        var world = new World();
        float value = 0f;
        int done = 0;
        var t = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Run(world, 2);
        // Half of the duration has passed, so the value is 0.5. Kill(false) leaves it there
        // without the callback; Kill(true) writes the end value 1 and runs the callback once.
        t.Kill(complete);
        // Goes past the natural end at 1 s, to show that a killed tween neither moves on nor
        // completes later.
        Run(world, 4);
        Assert.Equal(expected, value, 4);
        Assert.Equal(callbacks, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_paused_tween_holds_and_completing_an_endless_one_ends_it_after_one_loop()
    {
        var world = new World();
        float value = 0f;
        var t = Tween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        Run(world, 1);
        t.Pause();
        // The value climbs by 1 a frame. It holds at 1 for these two paused frames and goes on to
        // 2 afterwards, so paused time is not caught up.
        Run(world, 2);
        Assert.Equal(1f, value);
        t.Play();
        Run(world, 1);
        Assert.Equal(2f, value);
        int done = 0;
        // The callback is attached while the tween is already running. Endless loops have no last
        // end, so Complete goes to the end value of one loop, 4, and finishes there.
        t.OnComplete(() => done++).Complete();
        Assert.Equal((4f, 1, false), (value, done, t.IsActive));
    }

    [Fact]
    public void A_tween_killed_as_it_starts_changes_nothing_and_does_not_complete()
    {
        var world = new World();
        float value = 1f;
        int updates = 0, done = 0;
        // Declared before the assignment because the OnStart lambda captures it; by the time a
        // frame runs the lambda, it holds the tween.
        Tweener t = null;
        // The duration equals one frame, so the first frame would both start and finish the tween.
        // The kill in OnStart must stop the value write, the update and the completion that would
        // follow in that same frame.
        t = Tween.To(() => value, v => value = v, 5f, 0.25f).OnStart(() => t.Kill()).OnUpdate(() => updates++).OnComplete(() => done++);
        Run(world, 3);
        Assert.Equal((1f, 0, 0), (value, updates, done));
    }

    [Fact]
    public void Kill_by_target_or_id_ends_only_that_group()
    {
        var world = new World();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenLocalPosition(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        // The same kind of tween on another transform, to show that the target decides what is
        // killed, not the animated property.
        var other = b.TweenScale(2f, 1f);
        float f = 0;
        var tagged = Tween.To(() => f, v => f = v, 1f, 1f).SetId("hud");

        // Kill returns how many tweens it ended: the position and the scale tween of a.
        Assert.Equal(2, Tween.Kill(a));
        Assert.Equal(1, Tween.Kill("hud"));
        Assert.False(tagged.IsActive);
        Assert.True(other.IsActive);
        Assert.False(Tween.IsTweening(a));
        Run(world, 1);
        // Both tweens of a were killed before their first frame, so its scale was not touched.
        Assert.Equal(Vector3.One, a.LocalScale);
    }

    [Fact]
    public void Sequence_appends_joins_inserts_and_calls_back_in_time_order()
    {
        var world = new World();
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        // Append starts at the current end and moves it on. Join starts together with the tween
        // appended before it, so its 0.5 s leaves the end at 1. The interval moves the end to 1.5
        // and the last tween to 2. InsertCallback takes an absolute time, so "early" runs first
        // although it is added last.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))          // 0 .. 1
            .Join(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))           // 0 .. 0.5
            .AppendInterval(0.5f)                                                           // 1 .. 1.5
            .AppendCallback(() => log.Add("mid@" + a))                                      // 1.5
            .Append(Tween.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("c"))) // 1.5 .. 2
            .InsertCallback(0.25f, () => log.Add("early"));
        seq.OnComplete(() => log.Add("seq"));
        Assert.Equal(2f, seq.Duration);

        Run(world, 2); // 0.5
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        Assert.Equal(new[] { "early" }, log);
        // The callback at 1.5 already sees a at its end value of 1, while c has still to move.
        Run(world, 4); // 1.5
        Assert.Equal(new[] { "early", "mid@1" }, log);
        Assert.Equal(0f, c);
        Run(world, 1); // 1.75
        Assert.Equal(0.5f, c, 4);
        // The last child and the sequence end in the same frame, and the child's callback comes
        // first.
        Run(world, 1); // 2.0
        Assert.Equal(new[] { "early", "mid@1", "c", "seq" }, log);
        Assert.False(seq.IsActive);
        // The count covers the children too, so none may stay registered after the sequence ends.
        Assert.Equal(0, world.GetModule<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_their_callbacks()
    {
        var world = new World();
        float a = 0;
        int calls = 0;
        var inner = Tween.To(() => a, v => a = v, 1f, 1f).OnComplete(() => calls++);
        var seq = Tween.Sequence().Append(inner).AppendCallback(() => calls++);
        Run(world, 2);
        seq.Kill();
        // Two more seconds pass the 1.0 s mark, where both the inner completion and the appended
        // callback would have run.
        Run(world, 8);
        Assert.False(inner.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, world.GetModule<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth()
    {
        var world = new World();
        float r = 0, y = 0;
        Tween.To(() => r, v => r = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        // Yoyo plays its second loop backwards, so at 1.25 s it stands at 1 - 0.25 = 0.75 while
        // the restarting tween is at 0.25.
        Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Run(world, 5); // 1.25 s: second loop
        Assert.Equal(0.25f, r, 4);
        Assert.Equal(0.75f, y, 4);
        Run(world, 3); // 2.0: yoyo is back at the start and done
        Assert.Equal(0f, y, 4);
        // Twelve frames make 3 s, the end of the third loop. The value rests at 1 and does not
        // fall back to the start.
        Run(world, 4);
        Assert.Equal(1f, r);
    }

    [Fact]
    public void A_looping_sequence_replays_its_tweens_from_their_start()
    {
        var world = new World();
        float a = 0;
        int calls = 0;
        // One loop lasts 0.5 s, and the callback sits at its very end, so it must run once a loop,
        // including the last one at 1.5 s.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        Run(world, 3); // 0.75: second loop, a quarter in
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(1, calls);
        Run(world, 3); // 1.5: done
        Assert.Equal(1f, a);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_counts_from_that_frame()
    {
        var world = new World();
        Run(world, 1);
        var host = new SceneObject("host").AddComponent<StartsTweenOnFrame>();
        Run(world, 1);
        Assert.Equal(0f, host.Value); // made this frame: no time has passed for it yet
        Run(world, 2);
        Assert.Equal(0.5f, host.Value, 4);
    }

    /// <summary>
    /// Makes one tween from inside OnFrame, so that the test can see whether the frame in progress
    /// counts towards it.
    /// </summary>
    sealed class StartsTweenOnFrame : Behaviour
    {
        public float Value;
        bool _started;
        protected internal override void OnFrame()
        {
            // OnFrame runs again in later frames; without this guard a new tween would start each
            // time.
            if (_started) return;
            _started = true;
            Tween.To(() => Value, v => Value = v, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var world = new World();
        var o = new SceneObject("o");
        int done = 0;
        var t = o.Transform.TweenScale(3f, 1f).OnComplete(() => done++);
        Run(world, 1);
        SceneObject.DestroyImmediate(o);
        // Passes the 1 s end that the tween would have reached, so a late completion would show in
        // done.
        Run(world, 6);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Recycled_tweens_come_back_clean_and_running_tweens_do_not_allocate()
    {
        var world = new World();
        var system = TweenSystem.Of(world);
        var o = new SceneObject("o").Transform;
        // The unusual ease and delay are there to be noticed if the next use of the pooled tween
        // inherits them. It ends at 1 + 0.25 = 1.25 s, within the six frames below.
        var first = o.TweenScale(2f, 0.25f).SetEase(Ease.InBack).SetDelay(1f).SetRecyclable();
        // Read while the tween is in use, so its return raises the count by exactly one.
        int pooled = system.PooledCount;
        Run(world, 6);
        Assert.Equal(pooled + 1, system.PooledCount);
        o.LocalPosition = new Vector3(3f, 0f, 0f);
        var again = o.TweenLocalPosition(Vector3.One, 1f);
        Assert.Same(first, again);
        Assert.Equal(Ease.OutQuad, again.Ease);
        Assert.Equal(0f, again.Delay);
        // At a quarter of the time out-quad gives 1 - 0.75² = 0.4375, and 3 + (1 - 3) * 0.4375 =
        // 2.125.
        Run(world, 1);
        Assert.Equal(2.125f, o.LocalPosition.X, 4); // out-quad a quarter of the way from where it is, not from a start of the last use
        Run(world, 4);
        Assert.True(again.IsComplete);
        Assert.Equal(pooled, system.PooledCount);    // not recyclable by default: the caller's reference stays its own

        var objects = new Transform[50];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject("t" + i).Transform;
            // With a duration of 100 and endless loops, no tween ends or turns round during the
            // roughly 2 s measured below.
            objects[i].TweenLocalPosition(new Vector3(i, 0, 0), 100f).SetLoops(-1, LoopType.Yoyo);
        }
        // The first step is taken outside the measurement, so that work done once when a tween
        // starts is not counted.
        system.Animate(0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) system.Animate(0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_handle_to_a_recycled_tween_ends_with_its_use_and_a_warm_show_and_hide_allocates_nothing()
    {
        var world = new World();
        var o = new SceneObject("o").Transform;
        var shown = o.TweenLocalPosition(Vector3.One, 0.1f).Recycled();
        Run(world, 10);
        Assert.False(shown.IsActive);
        var next = o.TweenLocalPosition(new Vector3(5, 0, 0), 1f).Recycled(); // the same pooled tween
        // The old handle points at the object that next now uses, but its own use is over, so this
        // kill must leave next running.
        shown.Kill();
        Assert.True(next.IsActive);
        Run(world, 100);
        Assert.Equal(5f, o.LocalPosition.X, 3);
        var killed = o.TweenLocalPosition(Vector3.Zero, 1f).Recycled();
        killed.Kill();
        Assert.False(killed.IsActive);

        var hidden = default(TweenHandle);
        // The first kill of the first call acts on a default handle with no tween behind it. The
        // second kill ends the hide tween before it has run a frame, and the ten frames, 2.5 s,
        // let the show tween finish and return to the pool.
        void ShowAndHide()
        {
            hidden.Kill();
            hidden = o.TweenLocalPosition(Vector3.Zero, 0.05f).SetEase(Ease.OutCubic).Recycled();
            hidden.Kill();
            hidden = o.TweenLocalPosition(Vector3.One, 0.05f).SetDelay(0.02f).Recycled();
            Run(world, 10);
        }
        // Warms up pool and lists, so that the measured calls have only reuse left to do.
        ShowAndHide();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) ShowAndHide(); // more than the pool starts with

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Vector3.One, o.LocalPosition);
    }
}
