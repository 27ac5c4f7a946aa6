using System.Collections;

namespace Lanternfall.Engine;

/// <summary>
/// The body of a pooled delayed call: it waits, then, unless its owner is gone, waits frame by frame until the owner's
/// object is live and runs the call. Reused with its routine, with its own wait objects, so it allocates nothing.
/// </summary>
internal sealed class DelayedCallBody : IEnumerator
{
    public enum Wait { Seconds, RealSeconds, PhysicsSteps }

    enum Phase { Waiting, Finishing, Done }

    readonly WaitSeconds _seconds = new(0f);
    readonly WaitRealSeconds _realSeconds = new(0f);
    Behaviour _owner;
    Action<object> _call;
    object _state;
    Wait _wait;
    float _amount;
    int _stepsLeft;
    Phase _phase;

    public object Current { get; private set; }

    public void Begin(Behaviour owner, Wait wait, float amount, Action<object> call, object state)
    {
        _owner = owner;
        _wait = wait;
        _amount = amount;
        _stepsLeft = (int)amount;
        _call = call;
        _state = state;
        _phase = Phase.Waiting;
        Current = null;
    }

    /// <summary>Lets go of the owner and the call, so a pooled body keeps nothing alive.</summary>
    public void Clear()
    {
        _owner = null;
        _call = null;
        _state = null;
        Current = null;
    }

    public bool MoveNext()
    {
        if (_phase == Phase.Waiting)
        {
            switch (_wait)
            {
                case Wait.Seconds:
                    _phase = Phase.Finishing;
                    _seconds.Seconds = _amount;
                    Current = _seconds;
                    return true;
                case Wait.RealSeconds:
                    _phase = Phase.Finishing;
                    _realSeconds.Seconds = _amount;
                    Current = _realSeconds;
                    return true;
                default:
                    if (--_stepsLeft >= 0)
                    {
                        Current = WaitPhysicsStep.Instance;
                        return true;
                    }
                    _phase = Phase.Finishing;
                    break;
            }
        }
        if (_phase != Phase.Finishing) return false;
        if (!Gone() && !_owner.SceneObject.ActiveInHierarchy)
        {
            Current = null;
            return true;
        }
        _phase = Phase.Done;
        Current = null;
        if (!Gone()) _call?.Invoke(_state);
        return false;
    }

    bool Gone() => _owner.IsDestroyed || _owner.SceneObject == null || _owner.SceneObject.IsDestroyed;

    public void Reset() => throw new NotSupportedException();
}
