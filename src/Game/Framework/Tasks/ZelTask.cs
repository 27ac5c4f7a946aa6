/*
 * Keeps a callback and its arguments for work that may take many frames: each Execute makes one
 * call and passes the callback's answer back, and false asks to be run again. The generic forms
 * build on one another, each adding one argument and a callback field of its own to what it
 * inherits. SetProcess and SetArguments fill a step before it runs, and Release empties it so that
 * a kept object can be filled anew.
 */
namespace Zelkova;

/// <summary>A step that runs its callback every frame until the callback reports true (a step without callback is done). Generic forms store up to five arguments.</summary>
public class ZelTask : ITask
{
    TaskProcess0 _process;

    public virtual bool IgnoreCycle { get; set; }

    public ZelTask SetProcess(TaskProcess0 aProcess)
    {
        _process = aProcess;
        return this;
    }

    public virtual bool Execute()
    {
        // The conditional call gives null only when there is no callback, and that becomes true. A
        // false from the callback passes through unchanged and keeps the step current.
        return _process?.Invoke() ?? true;
    }

    public virtual void Release() => _process = null;
}

public class ZelTask<T1> : ZelTask
{
    /// <summary>
    /// Hides nothing the base can use: the base has its own private field, and a callback stored
    /// there is not the one this class's Execute calls.
    /// </summary>
    TaskProcess1<T1> _process;
    protected T1 _arg1;

    public ZelTask<T1> SetProcess(TaskProcess1<T1> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelTask<T1> SetArguments(T1 aArg1)
    {
        _arg1 = aArg1;
        return this;
    }

    public override bool Execute()
    {
        // The same stored value is passed on every call, so a callback that needs to track
        // progress has to keep it elsewhere.
        return _process?.Invoke(_arg1) ?? true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg1 = default;
    }
}

public class ZelTask<T1, T2> : ZelTask<T1>
{
    TaskProcess2<T1, T2> _process;
    protected T2 _arg2;

    public ZelTask<T1, T2> SetProcess(TaskProcess2<T1, T2> aProcess)
    {
        _process = aProcess;
        return this;
    }

    /// <summary>
    /// The inherited one-argument overload remains callable and would change the first value while
    /// leaving _arg2 as it was.
    /// </summary>
    public ZelTask<T1, T2> SetArguments(T1 aArg1, T2 aArg2)
    {
        base.SetArguments(aArg1);
        _arg2 = aArg2;
        return this;
    }

    public override bool Execute()
    {
        return _process?.Invoke(_arg1, _arg2) ?? true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg2 = default;
    }
}

public class ZelTask<T1, T2, T3> : ZelTask<T1, T2>
{
    TaskProcess3<T1, T2, T3> _process;
    protected T3 _arg3;

    public ZelTask<T1, T2, T3> SetProcess(TaskProcess3<T1, T2, T3> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelTask<T1, T2, T3> SetArguments(T1 aArg1, T2 aArg2, T3 aArg3)
    {
        base.SetArguments(aArg1, aArg2);
        _arg3 = aArg3;
        return this;
    }

    public override bool Execute()
    {
        return _process?.Invoke(_arg1, _arg2, _arg3) ?? true;
    }

    public override void Release()
    {
        // Clears the lower levels first; this level then only has to reset the two fields it
        // declares.
        base.Release();
        _process = null;
        _arg3 = default;
    }
}

public class ZelTask<T1, T2, T3, T4> : ZelTask<T1, T2, T3>
{
    TaskProcess4<T1, T2, T3, T4> _process;
    protected T4 _arg4;

    public ZelTask<T1, T2, T3, T4> SetProcess(TaskProcess4<T1, T2, T3, T4> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelTask<T1, T2, T3, T4> SetArguments(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4)
    {
        base.SetArguments(aArg1, aArg2, aArg3);
        _arg4 = aArg4;
        return this;
    }

    public override bool Execute()
    {
        return _process?.Invoke(_arg1, _arg2, _arg3, _arg4) ?? true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg4 = default;
    }
}

public class ZelTask<T1, T2, T3, T4, T5> : ZelTask<T1, T2, T3, T4>
{
    TaskProcess5<T1, T2, T3, T4, T5> _process;
    protected T5 _arg5;

    /// <summary>
    /// Returns the five-argument type, so a chained SetArguments call can still see the overload
    /// that takes all five values.
    /// </summary>
    public ZelTask<T1, T2, T3, T4, T5> SetProcess(TaskProcess5<T1, T2, T3, T4, T5> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelTask<T1, T2, T3, T4, T5> SetArguments(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4, T5 aArg5)
    {
        base.SetArguments(aArg1, aArg2, aArg3, aArg4);
        _arg5 = aArg5;
        return this;
    }

    public override bool Execute()
    {
        return _process?.Invoke(_arg1, _arg2, _arg3, _arg4, _arg5) ?? true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg5 = default;
    }
}
