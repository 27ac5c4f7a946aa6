namespace Zelkova;

// Step callbacks: a task reports true when it is done; an instant task is done after one call.

public delegate bool TaskProcess0();
public delegate bool TaskProcess1<in T1>(T1 aArg1);
public delegate bool TaskProcess2<in T1, in T2>(T1 aArg1, T2 aArg2);
public delegate bool TaskProcess3<in T1, in T2, in T3>(T1 aArg1, T2 aArg2, T3 aArg3);
public delegate bool TaskProcess4<in T1, in T2, in T3, in T4>(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4);
public delegate bool TaskProcess5<in T1, in T2, in T3, in T4, in T5>(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4, T5 aArg5);

public delegate void InstantProcess0();
public delegate void InstantProcess1<in T1>(T1 aArg1);
public delegate void InstantProcess2<in T1, in T2>(T1 aArg1, T2 aArg2);
public delegate void InstantProcess3<in T1, in T2, in T3>(T1 aArg1, T2 aArg2, T3 aArg3);
public delegate void InstantProcess4<in T1, in T2, in T3, in T4>(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4);
public delegate void InstantProcess5<in T1, in T2, in T3, in T4, in T5>(T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4, T5 aArg5);

/// <summary>One step of a task manager.</summary>
public interface ITask
{
    bool IgnoreCycle { get; set; }
    bool Execute();
    void Release();
}
