namespace Lanternfall.Engine;

public enum AnimatorParameterKind
{
    Float = 0,
    Bool = 1,
    /// <summary>A bool that a transition clears when it fires on it.</summary>
    Trigger = 2,
}
