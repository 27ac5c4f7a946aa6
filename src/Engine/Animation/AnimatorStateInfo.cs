namespace Lanternfall.Engine;

/// <summary>What a layer of an animator is playing: the state's name, its normalized time (1 = one pass of the clip;
/// a looping state keeps counting up) and its length in seconds.</summary>
public readonly struct AnimatorStateInfo
{
    public string Name { get; }
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool IsLooping { get; }

    public AnimatorStateInfo(string name, float normalizedTime, float length, bool isLooping)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        IsLooping = isLooping;
    }

    public bool IsName(string name) => Name == name;

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
