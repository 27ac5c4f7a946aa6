namespace Lanternfall.Engine;

/// <summary>A short mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => (float)Samples.Length / SampleRate;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        SampleRate = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }
}
