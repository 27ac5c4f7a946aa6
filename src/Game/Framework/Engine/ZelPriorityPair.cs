namespace Zelkova;

/// <summary>One entry of a scenario's lists: a system and its priority.</summary>
public sealed class ZelPriorityPair<T>
{
    public T System;
    public int Priority;

    public ZelPriorityPair(T aSystem, int aPriority)
    {
        System = aSystem;
        Priority = aPriority;
    }
}

/// <summary>A change requested while a scenario or node list was locked.</summary>
public enum PendingChange
{
    Add = 0,
    Remove = 1,
}
