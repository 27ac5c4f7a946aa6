/*
 * Keeps a callback together with its arguments so that a task manager can call it later and move
 * on at once, since Execute reports true straight after the call. Each generic form derives from
 * the one with one argument fewer, adds its own callback field and reuses the inherited argument
 * fields. A step is filled through SetProcess and SetArguments, run by Execute and emptied by
 * Release, after which the same object can be filled again.
 */
namespace Zelkova;

/// <summary>A step that runs its callback once and is done. Generic forms store up to five arguments.</summary>
public class ZelInstantTask : ITask
{
    InstantProcess0 _process;

    public virtual bool IgnoreCycle { get; set; }

    public ZelInstantTask SetProcess(InstantProcess0 aProcess)
    {
        _process = aProcess;
        return this;
    }

    public virtual bool Execute()
    {
        // A step that was released or never given a callback does nothing here and still counts as
        // done, so it cannot hold up the queue.
        _process?.Invoke();
        return true;
    }

    public virtual void Release() => _process = null;
}

public class ZelInstantTask<T1> : ZelInstantTask
{
    /// <summary>
    /// Separate from the private field of the same name in the base class. Execute below reads this
    /// one, so the callback has to come in through the overload that takes an InstantProcess1.
    /// </summary>
    InstantProcess1<T1> _process;
    protected T1 _arg1;

    public ZelInstantTask<T1> SetProcess(InstantProcess1<T1> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelInstantTask<T1> SetArguments(T1 aArg1)
    {
        _arg1 = aArg1;
        return this;
    }

    public override bool Execute()
    {
        _process?.Invoke(_arg1);
        return true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        // Resetting the argument lets go of any object it refers to, even while a caller keeps the
        // step for reuse.
        _arg1 = default;
    }
}

public class ZelInstantTask<T1, T2> : ZelInstantTask<T1>
{
    InstantProcess2<T1, T2> _process;
    protected T2 _arg2;

    public ZelInstantTask<T1, T2> SetProcess(InstantProcess2<T1, T2> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelInstantTask<T1, T2> SetArguments(T1 aArg1, T2 aArg2)
    {
        base.SetArguments(aArg1);
        _arg2 = aArg2;
        return this;
    }

    public override bool Execute()
    {
        _process?.Invoke(_arg1, _arg2);
        return true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg2 = default;
    }
}

public class ZelInstantTask<T1, T2, T3> : ZelInstantTask<T1, T2>
{
    InstantProcess3<T1, T2, T3> _process;
    protected T3 _arg3;

    public ZelInstantTask<T1, T2, T3> SetProcess(InstantProcess3<T1, T2, T3> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelInstantTask<T1, T2, T3> SetArguments(T1 aArg1, T2 aArg2, T3 aArg3)
    {
        // Each level stores only its last argument and hands the rest down: for (7, 8, 9) the base
        // receives 7 and 8, and 9 goes into _arg3.
        base.SetArguments(aArg1, aArg2);
        _arg3 = aArg3;
        return this;
    }

    public override bool Execute()
    {
        _process?.Invoke(_arg1, _arg2, _arg3);
        return true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg3 = default;
    }
}

public class ZelInstantTask<T1, T2, T3, T4> : ZelInstantTask<T1, T2, T3>
{
    InstantProcess4<T1, T2, T3, T4> _process;
    protected T4 _arg4;

    public ZelInstantTask<T1, T2, T3, T4> SetProcess(InstantProcess4<T1, T2, T3, T4> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelInstantTask<T1, T2, T3, T4> SetArguments(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4)
    {
        base.SetArguments(aArg1, aArg2, aArg3);
        _arg4 = aArg4;
        return this;
    }

    public override bool Execute()
    {
        _process?.Invoke(_arg1, _arg2, _arg3, _arg4);
        return true;
    }

    public override void Release()
    {
        base.Release();
        _process = null;
        _arg4 = default;
    }
}

public class ZelInstantTask<T1, T2, T3, T4, T5> : ZelInstantTask<T1, T2, T3, T4>
{
    InstantProcess5<T1, T2, T3, T4, T5> _process;
    protected T5 _arg5;

    public ZelInstantTask<T1, T2, T3, T4, T5> SetProcess(InstantProcess5<T1, T2, T3, T4, T5> aProcess)
    {
        _process = aProcess;
        return this;
    }

    public ZelInstantTask<T1, T2, T3, T4, T5> SetArguments(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4, T5 aArg5)
    {
        base.SetArguments(aArg1, aArg2, aArg3, aArg4);
        _arg5 = aArg5;
        return this;
    }

    public override bool Execute()
    {
        _process?.Invoke(_arg1, _arg2, _arg3, _arg4, _arg5);
        return true;
    }

    public override void Release()
    {
        // The base calls run down to the form without arguments, so one Release clears the
        // callbacks and arguments of the whole chain. IgnoreCycle keeps its value.
        base.Release();
        _process = null;
        _arg5 = default;
    }
}
