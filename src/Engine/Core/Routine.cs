using System.Collections;

namespace Lanternfall.Engine;

/// <summary>A running iterator started on a behaviour. Yielding another iterator runs it to its end first.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double ResumeAt;
    internal Routine WaitingFor;

    public Behaviour Owner { get; internal set; }
    public bool IsRunning { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        IsRunning = true;
    }
}
