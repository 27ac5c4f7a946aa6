using System.Collections;

namespace Lanternfall.Engine;

/// <summary>A running iterator started on a behaviour. Yielding another iterator runs it to its end first.</summary>
public sealed class Routine : IRecycledUse
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double ResumeAt;
    internal Routine WaitingFor;
    /// <summary>A delayed call's routine, reused once it ends; only <see cref="RoutineHandle"/>s point at it.</summary>
    internal readonly DelayedCallBody Call;
    /// <summary>Counts the uses of a pooled routine, so a handle of an earlier use knows it is over.</summary>
    internal int Generation;
    /// <summary>The owner's <see cref="Behaviour.RoutineEpoch"/> when a pooled routine started: its owner stopped it when they differ.</summary>
    internal int OwnerEpoch;

    public Behaviour Owner { get; internal set; }
    public bool IsRunning { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        IsRunning = true;
    }

    internal Routine(DelayedCallBody call) => Call = call;

    int IRecycledUse.UseGeneration => Generation;
    bool IRecycledUse.IsUseLive => World.Current.Routines.IsLive(this);
}

/// <summary>
/// A delayed call started by <see cref="Behaviour.CallAfterSeconds"/> or <see cref="Behaviour.CallAfterPhysicsSteps"/>.
/// Its routine is pooled, so the handle, not the routine, is what a caller keeps: once the call has run or stopped,
/// the handle reports it over, whatever the routine does next.
/// </summary>
public readonly struct RoutineHandle
{
    readonly RecycledUse<Routine> _use;

    internal RoutineHandle(Routine routine) => _use = new RecycledUse<Routine>(routine);

    public bool IsRunning => _use.Live != null;

    /// <summary>Stops the call before it runs; a call that has run or stopped already is left alone.</summary>
    public void Stop()
    {
        var routine = _use.Live;
        if (routine != null) World.Current.Routines.Stop(routine);
    }
}
