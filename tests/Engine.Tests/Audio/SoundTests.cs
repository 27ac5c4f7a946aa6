/*
 * Checks sound playback by name, from the Sounds calls and AudioSource down to the backend, with a
 * recording fake in place of a real device. Sounds takes no world argument and acts on the world
 * made last, so each test creates its World before calling it. The backend is static on
 * AudioModule and outlives a world, which is why tests that need one hold a BackendScope.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Audio;

public class SoundTests
{
    sealed class FakeBackend : IAudioBackend
    {
        public bool IsReady { get; set; } = true;
        public readonly List<(string Name, float Volume, float Pitch)> Played = new();
        /// <summary>
        /// Stopped starts at -1 because 0 is a valid voice number here.
        /// </summary>
        public int StopAllCalls, Stopped = -1;
        /// <summary>
        /// The voice returned is the index of the new entry in Played, so the first sound gets 0.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch) { Played.Add((clip.Name, volume, pitch)); return Played.Count - 1; }
        public void Stop(int voice) => Stopped = voice;
        public void StopAll() => StopAllCalls++;
    }

    /// <summary>
    /// Sets the static backend and puts null back on dispose, even when an assertion throws;
    /// otherwise later tests would play into this fake.
    /// </summary>
    sealed class BackendScope : IDisposable
    {
        public readonly FakeBackend Backend = new();
        public BackendScope() => AudioModule.Backend = Backend;
        public void Dispose() => AudioModule.Backend = null;
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("coin")]
    [InlineData("whoosh")]
    [InlineData("win")]
    [InlineData("fail")]
    public void Standard_sounds_are_short_audible_in_range_and_end_in_silence(string name)
    {
        var world = new World();
        var clip = AudioModule.Of(world).Get(name);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.03f, 1.0f);
        // The peak is the largest absolute sample, so it catches both a nearly silent clip and one
        // beyond full scale.
        float peak = 0;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
        // No click at the ends.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.02f);
    }

    [Fact]
    public void Headless_play_is_silent_but_counted()
    {
        var world = new World();
        // With no backend set, Play returns -1, yet the request is still counted and its name
        // kept.
        Assert.Equal(-1, Sounds.Play("coin"));
        Assert.Equal(1, AudioModule.Of(world).PlayRequests);
        Assert.Equal("coin", AudioModule.Of(world).LastRequested);
    }

    [Fact]
    public void Playing_goes_to_the_backend_unless_muted_or_not_ready()
    {
        using var scope = new BackendScope();
        var world = new World();
        Assert.Equal(0, Sounds.Play("win", volume: 3f, pitch: 1.2f));
        // The volume of 3 arrives as 1, while the pitch passes unchanged.
        Assert.Equal(("win", 1f, 1.2f), scope.Backend.Played[0]);

        Sounds.Muted = true;
        Assert.Equal(1, scope.Backend.StopAllCalls);
        Assert.Equal(-1, Sounds.Play("win"));
        // Unmuted first, so that only IsReady can explain the next -1.
        Sounds.Muted = false;
        scope.Backend.IsReady = false;
        Assert.Equal(-1, Sounds.Play("win"));
        Assert.Single(scope.Backend.Played);
    }

    [Fact]
    public void Unknown_names_warn_and_play_nothing()
    {
        using var scope = new BackendScope();
        var world = new World();
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            Assert.Equal(-1, Sounds.Play("trumpet"));
            Assert.Empty(scope.Backend.Played);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"trumpet\""));
        }
        finally
        {
            // The sink list is shared, so the sink is removed even if an assertion fails.
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void Mute_belongs_to_the_world()
    {
        new World();
        Sounds.Muted = true;
        new World();
        Assert.False(Sounds.Muted);
    }

    [Fact]
    public void An_audio_source_plays_its_clip_on_enable_and_respects_its_own_mute()
    {
        using var scope = new BackendScope();
        var world = new World();
        var obj = new SceneObject("Speaker");
        // Inactive while the fields are set; enabling it earlier would start PlayOnEnable before
        // the clip and volume are in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = "whoosh";
        source.Volume = 0.5f;
        source.PlayOnEnable = true;
        obj.SetActive(true);
        Assert.Equal(("whoosh", 0.5f, 1f), scope.Backend.Played[0]);
        source.Stop();
        // Voice 0 is what the fake returned for the first play, so the source must have kept it.
        Assert.Equal(0, scope.Backend.Stopped);
        source.Mute = true;
        source.Play();
        // The muted Play added nothing; the one entry is from enabling.
        Assert.Single(scope.Backend.Played);
    }

    [Fact]
    public void Registered_clips_play_by_name()
    {
        using var scope = new BackendScope();
        var world = new World();
        Sounds.Register(new AudioClip("beep", 8000, new float[80]));
        Sounds.Play("beep");
        Assert.Equal("beep", scope.Backend.Played[0].Name);
    }
}
