/*
 * Converts clips to 16-bit raylib sounds and gives out integer voice handles for stopping them.
 * Open settles IsReady, which the playing, stopping and disposing methods check before touching
 * the device. Play finds a clip's entry in the dictionary or loads it; the list holds the same
 * entries in load order, so Stop can get from a handle back to its entry.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Plays engine clips through raylib's audio device. Each clip becomes a sound on first use with a few aliases,
/// so the same sound can overlap itself. Without a device (<c>IsAudioDeviceReady</c> false) it stays silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int VoicesPerClip = 4;

    sealed class Entry
    {
        public Sound Source;
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        /// <summary>
        /// Index is the entry's position in _byIndex; Next is the voice to cut off when all are
        /// busy.
        /// </summary>
        public int Index, Next;
    }

    readonly Dictionary<AudioClip, Entry> _sounds = new();
    readonly List<Entry> _byIndex = new();

    public bool IsReady { get; private set; }

    public static RaylibAudio Open()
    {
        var audio = new RaylibAudio();
        if (!MayHaveSoundDevice())
        {
            EngineLog.Info("No sound device: sounds are silent.");
            return audio;
        }
        RL.InitAudioDevice();
        audio.IsReady = RL.IsAudioDeviceReady();
        if (!audio.IsReady) EngineLog.Info("No sound device: sounds are silent.");
        return audio;
    }

    // Without any sound hardware or sound server the audio library only prints pages of driver errors.
    static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") != null) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady || clip.Samples.Length == 0) return -1;
        if (!_sounds.TryGetValue(clip, out var entry)) entry = Load(clip);
        int slot = -1;
        for (int i = 0; i < VoicesPerClip; i++)
            if (!RL.IsSoundPlaying(entry.Voices[i])) { slot = i; break; }
        // With every voice playing, they are restarted in rotation: Next = 3 takes voice 3 and
        // wraps to 0.
        if (slot < 0) { slot = entry.Next; entry.Next = (entry.Next + 1) % VoicesPerClip; }
        var voice = entry.Voices[slot];
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
        // Entry 2, slot 3 gives handle 11; Stop recovers them as 11 / 4 = 2 and 11 % 4 = 3.
        return entry.Index * VoicesPerClip + slot;
    }

    public void Stop(int voice)
    {
        if (!IsReady || voice < 0 || voice / VoicesPerClip >= _byIndex.Count) return;
        RL.StopSound(_byIndex[voice / VoicesPerClip].Voices[voice % VoicesPerClip]);
    }

    public void StopAll()
    {
        if (!IsReady) return;
        foreach (var e in _byIndex) foreach (var v in e.Voices) RL.StopSound(v);
    }

    Entry Load(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var data = (short*)RL.MemAlloc((uint)(n * sizeof(short)));
        // Clamping keeps the cast within a short: a sample of 1.5 becomes 32767 instead of
        // overflowing.
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        // Index is read before the entry is added below, so it equals the position the entry will
        // take.
        var entry = new Entry { Source = RL.LoadSoundFromWave(wave), Index = _byIndex.Count };
        // The sound holds its own copy of the samples by now, so the temporary buffer can go.
        RL.MemFree(data);
        entry.Voices[0] = entry.Source;
        for (int i = 1; i < VoicesPerClip; i++) entry.Voices[i] = RL.LoadSoundAlias(entry.Source);
        _sounds[clip] = entry;
        _byIndex.Add(entry);
        return entry;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var e in _byIndex)
        {
            // Aliases share the source's sample data, so they go first; voice 0 is the source
            // itself, hence the start at 1.
            for (int i = 1; i < VoicesPerClip; i++) RL.UnloadSoundAlias(e.Voices[i]);
            RL.UnloadSound(e.Source);
        }
        _byIndex.Clear();
        _sounds.Clear();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
