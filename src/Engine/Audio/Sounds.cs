namespace Lanternfall.Engine;

/// <summary>Plays the current world's sounds by name ("tap", "coin", "whoosh", "win", "fail" or registered ones).</summary>
public static class Sounds
{
    static AudioModule M => AudioModule.Of(World.Current);

    /// <summary>Global mute (the settings' sound switch); muting also stops what is playing.</summary>
    public static bool Muted { get => M.Muted; set => M.Muted = value; }

    public static int Play(string name, float volume = 1f, float pitch = 1f) => M.Play(name, volume, pitch);
    public static void Stop(int voice) => M.Stop(voice);
    public static void Register(AudioClip clip) => M.Register(clip);
}
