namespace Lanternfall.Engine;

/// <summary>
/// The world's sounds: the clip library (the synthesised standard clips plus any registered), the global mute
/// switch and a count of what was asked to play. Playback goes to <see cref="Backend"/>; with none (headless)
/// or a backend without a device, sounds are silent and nothing fails.
/// </summary>
public sealed class AudioModule : EngineModule
{
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    bool _muted;

    /// <summary>The process's sound output; set by the window host.</summary>
    public static IAudioBackend Backend { get; set; }

    public static AudioModule Of(World world) => world.RequireModule<AudioModule>();

    public AudioModule()
    {
        foreach (var clip in SoundSynth.Standard) _clips[clip.Name] = clip;
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            if (value) Backend?.StopAll();
        }
    }

    /// <summary>Requests to play since the world started, muted or not (for tests and reports).</summary>
    public int PlayRequests { get; private set; }
    public string LastRequested { get; private set; }

    public void Register(AudioClip clip) => _clips[clip.Name] = clip;
    public AudioClip Get(string name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;
    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>Plays a clip by name; returns the voice id or -1 (muted, silent, unknown name).</summary>
    public int Play(string name, float volume = 1f, float pitch = 1f)
    {
        PlayRequests++;
        LastRequested = name;
        var clip = Get(name);
        if (clip == null)
        {
            EngineLog.Warning($"No sound named \"{name}\"");
            return -1;
        }
        if (_muted) return -1;
        var backend = Backend;
        if (backend == null || !backend.IsReady) return -1;
        return backend.Play(clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.1f, 4f));
    }

    public void Stop(int voice)
    {
        if (voice >= 0) Backend?.Stop(voice);
    }
}
