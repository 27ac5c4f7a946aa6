namespace Lanternfall.Engine;

public enum HapticPattern { Success, Failure }

/// <summary>Haptic patterns on a desktop: a log cue and an event a host may show as a short visual pulse.</summary>
public sealed class HapticsService
{
    public event Action<HapticPattern> Played;
    public int PlayCount { get; private set; }
    public HapticPattern? LastPattern { get; private set; }

    public void Play(HapticPattern pattern)
    {
        PlayCount++;
        LastPattern = pattern;
        EngineLog.Info(pattern == HapticPattern.Success ? "Haptics: success" : "Haptics: failure");
        Played?.Invoke(pattern);
    }
}
