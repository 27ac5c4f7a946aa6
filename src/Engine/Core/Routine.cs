using System.Collections;

namespace Lanternfall.Engine;

/// <summary>A running iterator started on a behaviour. Yielding another iterator runs it to its end first.</summary>
public sealed class Routine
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
}

/// <summary>
/// A delayed call started by <see cref="Behaviour.CallAfterSeconds"/> or <see cref="Behaviour.CallAfterPhysicsSteps"/>.
/// Its routine is pooled, so the handle, not the routine, is what a caller keeps: once the call has run or stopped,
/// the handle reports it over, whatever the routine does next.
/// </summary>
public readonly struct RoutineHandle
{
    readonly Routine _routine;
    readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    public bool IsRunning => _routine != null && _routine.Generation == _generation && World.Current.Routines.IsLive(_routine);

    /// <summary>Stops the call before it runs; a call that has run or stopped already is left alone.</summary>
    public void Stop()
    {
        if (IsRunning) World.Current.Routines.Stop(_routine);
    }
}
