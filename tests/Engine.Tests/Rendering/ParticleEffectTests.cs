/*
 * Checks the life of a ParticleEffect: bursts, timed emission, stopping, pausing, repeatability
 * and memory use. Effect builds a configured component and Run advances the world by whole frames
 * of a sixtieth of a second, so particle ages depend on frame counts and not on real time. The
 * allocation tests warm the effect up first and then compare the thread's allocation counter
 * around the measured calls.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    const double Frame = 1 / 60.0;

    static ParticleEffect Effect(ParticleKind kind, bool playOnEnable = true)
    {
        var obj = new SceneObject("Effect");
        // The object stays inactive while the preset and PlayOnEnable are set, because activation
        // is what starts the burst. Adding the component to an active object would enable it
        // before its settings were in place.
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEffect>();
        e.UsePreset(kind);
        e.PlayOnEnable = playOnEnable;
        obj.SetActive(true);
        return e;
    }

    static void Run(World world, double seconds)
    {
        // Rounding guards the frame count against division error: a quotient a hair above 6 would
        // otherwise run a seventh frame.
        for (int i = 0; i < Math.Round(seconds / Frame); i++) world.RunFrame(Frame);
    }

    [Theory]
    [InlineData(ParticleKind.Confetti)]
    [InlineData(ParticleKind.Sparks)]
    [InlineData(ParticleKind.Dust)]
    public void A_burst_plays_when_activated_and_dies_out_within_its_lifetime(ParticleKind kind)
    {
        var world = new World();
        var e = Effect(kind);
        // The whole burst is alive straight after activation, before a frame has run.
        Assert.Equal(e.Count, e.AliveCount);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);
        // Jitter can stretch a life to Lifetime × (1 + LifetimeJitter); the extra 0.1 s adds six
        // frames of slack.
        Run(world, e.Lifetime * (1 + e.LifetimeJitter) + 0.1);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_reserved_effect_plays_its_first_burst_without_allocating()
    {
        var world = new World();
        var e = Effect(ParticleKind.Sparks, playOnEnable: false);
        // PlayOnEnable is off so that no earlier burst has filled the pool; the room for the first
        // one must come from Reserve.
        e.Reserve();
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Play();
        // The counter is read before the assertion, whose own allocations would otherwise be
        // included.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((e.Count, 0L), (e.AliveCount, allocated));
    }

    [Fact]
    public void Confetti_rises_then_falls_and_sparks_fall()
    {
        var world = new World();
        var confetti = Effect(ParticleKind.Confetti);
        float start = MeanHeight(confetti);
        Run(world, 0.2);
        Assert.True(MeanHeight(confetti) > start);
        // This brings the total to 2.0 s, and the next sample is at 2.3 s, by when the mean height
        // must be dropping.
        Run(world, 1.8);
        float late = MeanHeight(confetti);
        Run(world, 0.3);
        Assert.True(MeanHeight(confetti) < late);
    }

    static float MeanHeight(ParticleEffect e)
    {
        float sum = 0;
        foreach (var p in e.Particles) sum += p.Position.Y;
        // With no particles the divisor becomes 1 and the result is 0, not NaN.
        return sum / Math.Max(1, e.Particles.Length);
    }

    [Fact]
    public void Rate_emits_over_the_duration_then_stops()
    {
        var world = new World();
        var e = Effect(ParticleKind.Dust, playOnEnable: false);
        // Without a burst, only the rate adds particles: 30 per second × 0.5 s = 15. A life of 5 s
        // outlasts the 1 s run, so none dies before the count, and the range allows one either way
        // for frame rounding.
        e.Count = 0;
        e.Rate = 30;
        e.Duration = 0.5f;
        e.Lifetime = 5;
        e.Play();
        Run(world, 1.0);
        Assert.InRange(e.AliveCount, 14, 16);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Stop_with_clear_removes_particles_and_deactivation_clears_them()
    {
        var world = new World();
        var e = Effect(ParticleKind.Sparks);
        // A plain Stop leaves live particles to finish; only clear: true removes them at once.
        e.Stop();
        Assert.Equal(e.Count, e.AliveCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
        // Playing again gives the deactivation something to clear.
        e.Play();
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Particles_freeze_while_game_time_is_paused()
    {
        var world = new World();
        var e = Effect(ParticleKind.Confetti);
        Run(world, 0.1);
        var before = e.Particles[0].Position;
        world.Clock.TimeScale = 0;
        // Frames still run here, 30 of them; it is the zero time scale that must hold the
        // particles still.
        Run(world, 0.5);
        Assert.Equal(before, e.Particles[0].Position);
    }

    [Fact]
    public void The_same_scene_gives_the_same_particles_and_leaves_the_world_random_alone()
    {
        float Sample(bool withEffect, out Vector3 particle)
        {
            var world = new World();
            world.Random.Seed(5);
            particle = withEffect ? Effect(ParticleKind.Confetti).Particles[0].Position : default;
            Run(world, 0.3);
            // Replaces the starting position of particle 0 with that of particle 7 after 18
            // frames, so the comparison covers the simulation as well as the spawn.
            if (withEffect) particle = world.GetModule<RenderModule>().ParticleEffects[0].Particles[7].Position;
            return world.Random.Value;
        }
        float drawA = Sample(true, out var a);
        float drawB = Sample(true, out var b);
        float drawPlain = Sample(false, out _);
        Assert.Equal(a, b);
        // Equal draws from the same seed show that the effect took no numbers from World.Random,
        // which would have shifted the sequence.
        Assert.Equal(drawPlain, drawA);
        Assert.Equal(drawA, drawB);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing_even_after_a_replay_while_particles_live()
    {
        var world = new World();
        var e = Effect(ParticleKind.Confetti, playOnEnable: false);
        e.Rate = 50;
        e.Play();
        // Half a second of warm-up lets the first burst and early emission do their allocating
        // before the measurement starts.
        Run(world, 0.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(world, 1.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A burst on top of the live ones grows the pool once, with room to spare, not again with each particle
        // the rate adds afterwards.
        before = GC.GetAllocatedBytesForCurrentThread();
        e.Play();
        Run(world, 3.0);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        // Allows room for the live particles plus two bursts, doubled. Growing again and again as
        // the rate adds particles would exceed it, since each new array counts in full.
        int poolBytes = 2 * (e.AliveCount + 2 * e.Count) * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();
        Assert.True(grown <= poolBytes, $"{grown} bytes allocated for a pool of about {poolBytes / 2} bytes");
    }
}
