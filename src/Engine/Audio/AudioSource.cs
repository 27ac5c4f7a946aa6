namespace Lanternfall.Engine;

/// <summary>A sound on a scene object: plays its clip on request or when it becomes active.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Name of the clip in the world's sound library.</summary>
    public string Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool PlayOnEnable;
    public bool Mute;
    int _voice = -1;

    public void Play()
    {
        if (Mute || string.IsNullOrEmpty(Clip)) return;
        _voice = AudioModule.Of(World.Current).Play(Clip, Volume, Pitch);
    }

    public void Stop()
    {
        AudioModule.Of(World.Current).Stop(_voice);
        _voice = -1;
    }

    internal override void OnEnabledInternal()
    {
        if (PlayOnEnable) Play();
    }
}
