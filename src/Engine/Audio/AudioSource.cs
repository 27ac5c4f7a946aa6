namespace Lanternfall.Engine;

/// <summary>A sound on a scene object: plays its clip on request or when it becomes active.</summary>
public sealed class AudioSource : Behaviour
{
    [Authored] string _clip;
    [Authored] float _volume = 1f;
    [Authored] float _pitch = 1f;
    [Authored] bool _playOnEnable;
    [Authored] bool _mute;
    int _voice = -1;

    /// <summary>Name of the clip in the world's sound library.</summary>
    public string Clip { get => _clip; set => _clip = value; }
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => _pitch; set => _pitch = value; }
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }
    public bool Mute { get => _mute; set => _mute = value; }

    public void Play()
    {
        if (_mute || string.IsNullOrEmpty(_clip)) return;
        _voice = AudioModule.Of(World.Current).Play(_clip, _volume, _pitch);
    }

    public void Stop()
    {
        AudioModule.Of(World.Current).Stop(_voice);
        _voice = -1;
    }

    internal override void OnEnabledInternal()
    {
        if (_playOnEnable) Play();
    }
}
