namespace Zelkova;

/// <summary>A callback waiting <see cref="delay"/> seconds of game time in the delayed-call scenario.</summary>
public class DelayedCall
{
    public float delay;
    Action _process;
    bool _isCancelled;

    /// <summary>From the scenario's pool (<see cref="ZelDelayed.Post"/>): back to it once run.</summary>
    internal bool IsPooled { get; init; }

    /// <summary>Whose call it is: <see cref="ZelDelayed.CancelOwnedBy"/> drops every call of an owner that goes.</summary>
    internal object Owner { get; set; }

    /// <summary>Runs nothing from now on; the scenario drops it at its next count (a pooled one goes back then).</summary>
    internal void Cancel()
    {
        _isCancelled = true;
        Owner = null;
    }

    internal void Reuse()
    {
        _isCancelled = false;
        Owner = null;
    }

    public DelayedCall SetProcess(Action aProcess)
    {
        _process = aProcess;
        return this;
    }

    /// <summary>Counts down; when the delay has run out, runs the callback once and reports true.</summary>
    public virtual bool Update(float aDeltaTime)
    {
        if (_isCancelled) return true;
        delay -= aDeltaTime;
        if (delay > 0f) return false;
        Run();
        return true;
    }

    /// <summary>Runs and clears the callback (cleared first, so a failing callback cannot run twice).</summary>
    protected virtual void Run()
    {
        var process = _process;
        _process = null;
        process?.Invoke();
    }

    /// <summary>Cancels the call; after it has fired, or been killed, this changes nothing.</summary>
    public void Kill() => ZelDelayed.Scenario.Remove(this);
}

public class DelayedCall<T1> : DelayedCall
{
    Action<T1> _process;
    protected T1 _arg1;

    public DelayedCall<T1> SetProcess(Action<T1> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public DelayedCall<T1> SetArgumens(T1 aArg1)
    {
        _arg1 = aArg1;
        return this;
    }

    protected override void Run()
    {
        var process = _process;
        _process = null;
        process?.Invoke(_arg1);
    }
}

public class DelayedCall<T1, T2> : DelayedCall<T1>
{
    Action<T1, T2> _process;
    protected T2 _arg2;

    public DelayedCall<T1, T2> SetProcess(Action<T1, T2> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public DelayedCall<T1, T2> SetArgumens(T1 aArg1, T2 aArg2)
    {
        SetArgumens(aArg1);
        _arg2 = aArg2;
        return this;
    }

    protected override void Run()
    {
        var process = _process;
        _process = null;
        process?.Invoke(_arg1, _arg2);
    }
}

public class DelayedCall<T1, T2, T3> : DelayedCall<T1, T2>
{
    Action<T1, T2, T3> _process;
    protected T3 _arg3;

    public DelayedCall<T1, T2, T3> SetProcess(Action<T1, T2, T3> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public DelayedCall<T1, T2, T3> SetArgumens(T1 aArg1, T2 aArg2, T3 aArg3)
    {
        SetArgumens(aArg1, aArg2);
        _arg3 = aArg3;
        return this;
    }

    protected override void Run()
    {
        var process = _process;
        _process = null;
        process?.Invoke(_arg1, _arg2, _arg3);
    }
}

public class DelayedCall<T1, T2, T3, T4> : DelayedCall<T1, T2, T3>
{
    Action<T1, T2, T3, T4> _process;
    protected T4 _arg4;

    public DelayedCall<T1, T2, T3, T4> SetProcess(Action<T1, T2, T3, T4> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public DelayedCall<T1, T2, T3, T4> SetArgumens(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4)
    {
        SetArgumens(aArg1, aArg2, aArg3);
        _arg4 = aArg4;
        return this;
    }

    protected override void Run()
    {
        var process = _process;
        _process = null;
        process?.Invoke(_arg1, _arg2, _arg3, _arg4);
    }
}
