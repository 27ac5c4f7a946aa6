namespace Lanternfall.Engine;

/// <summary>
/// The game's short sounds, made in code: "tap", "coin", "whoosh", "win", "fail". Each is a few notes of a
/// sine, square or noise with an attack/decay envelope, so no audio files ship.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    public static readonly string[] StandardNames = { "tap", "coin", "whoosh", "win", "fail" };
    static AudioClip[] _standard;

    /// <summary>The standard clips, made once per process.</summary>
    public static IReadOnlyList<AudioClip> Standard => _standard ??= new[] { Tap(), Coin(), Whoosh(), Win(), Fail() };

    public static AudioClip Tap()
    {
        var s = Buffer(0.06f);
        AddTone(s, 0, 0.06f, 880f, 660f, Wave.Sine, 0.5f, attack: 0.002f);
        return new AudioClip("tap", SampleRate, s);
    }

    public static AudioClip Coin()
    {
        var s = Buffer(0.28f);
        AddTone(s, 0, 0.08f, 988f, 988f, Wave.Square, 0.18f);
        AddTone(s, 0.07f, 0.21f, 1319f, 1319f, Wave.Square, 0.18f);
        return new AudioClip("coin", SampleRate, s);
    }

    public static AudioClip Whoosh()
    {
        var s = Buffer(0.35f);
        var random = new System.Random(11);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            // Noise through a one-pole low-pass whose cut-off sweeps up and back down.
            float cut = 0.05f + 0.35f * MathF.Sin(MathF.PI * t);
            low += cut * ((float)random.NextDouble() * 2f - 1f - low);
            s[i] += low * MathF.Sin(MathF.PI * t) * 0.9f;
        }
        return new AudioClip("whoosh", SampleRate, s);
    }

    public static AudioClip Win()
    {
        var s = Buffer(0.9f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * 0.11f;
            AddTone(s, start, n == notes.Length - 1 ? 0.55f : 0.2f, notes[n], notes[n], Wave.Sine, 0.35f);
            AddTone(s, start, n == notes.Length - 1 ? 0.55f : 0.2f, notes[n] * 2f, notes[n] * 2f, Wave.Sine, 0.08f);
        }
        return new AudioClip("win", SampleRate, s);
    }

    public static AudioClip Fail()
    {
        var s = Buffer(0.5f);
        AddTone(s, 0, 0.45f, 140f, 55f, Wave.Sine, 0.7f, attack: 0.004f);
        AddTone(s, 0, 0.3f, 220f, 90f, Wave.Square, 0.08f, attack: 0.004f);
        return new AudioClip("fail", SampleRate, s);
    }

    enum Wave { Sine, Square }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    // A tone gliding from f0 to f1 Hz, with a linear attack and an exponential decay to silence at its end.
    static void AddTone(float[] s, float start, float length, float f0, float f1, Wave wave, float gain, float attack = 0.005f)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && first + i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = (float)i / count;
            float f = f0 + (f1 - f0) * u;
            phase += 2 * Math.PI * f / SampleRate;
            float v = wave == Wave.Sine ? (float)Math.Sin(phase) : (Math.Sin(phase) >= 0 ? 1f : -1f);
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-4f * u) * (1f - u);
            s[first + i] = Math.Clamp(s[first + i] + v * env * gain, -1f, 1f);
        }
    }
}
