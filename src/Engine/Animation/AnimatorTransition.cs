namespace Lanternfall.Engine;

/// <summary>
/// A move to the state <see cref="to"/> with a cross-fade of <see cref="duration"/> seconds, when every condition
/// holds and, with <see cref="hasExitTime"/>, once the state's normalized time has reached <see cref="exitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public string to;
    public float duration = 0.25f;
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Where the target state starts, in normalized time.</summary>
    public float offset;
    /// <summary>For "any state" transitions: whether the state it leads to may restart itself.</summary>
    public bool canTransitionToSelf;
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();

    internal int TargetIndex = -1;
    /// <summary>The controller that holds this transition; told when a condition is added.</summary>
    internal AnimatorController Owner;

    public AnimatorTransition() { }
    public AnimatorTransition(string to, float duration = 0.25f)
    {
        this.to = to;
        this.duration = duration;
    }

    /// <summary>Adds a condition (for controllers built in code); returns this transition.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        var list = new AnimatorCondition[(conditions?.Length ?? 0) + 1];
        conditions?.CopyTo(list, 0);
        list[^1] = new AnimatorCondition(parameter, mode, threshold);
        conditions = list;
        Owner?.Invalidate();
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
