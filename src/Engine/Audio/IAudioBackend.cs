namespace Lanternfall.Engine;

/// <summary>A sound output (the window host's audio device). Implementations never throw for a missing device.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened; then playing does nothing.</summary>
    bool IsReady { get; }
    /// <summary>Plays a clip once; returns a voice id for <see cref="Stop"/>, or -1 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch);
    void Stop(int voice);
    void StopAll();
}
