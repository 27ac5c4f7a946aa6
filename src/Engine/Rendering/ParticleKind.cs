namespace Lanternfall.Engine;

/// <summary>How particles look and move: spinning paper quads, short bright streaks, or soft puffs.</summary>
public enum ParticleKind
{
    Confetti,
    Sparks,
    Dust,
}
