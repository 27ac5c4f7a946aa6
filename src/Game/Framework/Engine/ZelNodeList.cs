namespace Zelkova;

/// <summary>The nodes of one family. While locked, additions and removals wait for the last unlock.</summary>
public sealed class ZelNodeList<T> where T : ZelNode
{
    public delegate void NodeChangeDelegate(T aNode);

    public event NodeChangeDelegate EventNodeAdded;
    public event NodeChangeDelegate EventNodeRemoved;

    readonly List<T> _nodes = new();
    int _count;
    List<(T Node, PendingChange Change)> _pending = new();
    // Batches taken out of the queue are reused: a walk that removes nodes (coins landing) allocates nothing.
    readonly Stack<List<(T Node, PendingChange Change)>> _spareBatches = new();
    int _lockCount;
    // The nodes whose added listeners are running (a listener may add another), and which they removed meanwhile.
    readonly ZelJoinStack<T> _adding = new();

    // Told of a node only once its removal is applied, so a deferred removal's node is not reused while queued.
    internal Action<T> NodeReleased;

    public int Count => _count;
    public T this[int aIndex] => _nodes[aIndex];
    public bool IsLocked => _lockCount > 0;

    public void Add(T aNode)
    {
        if (_lockCount > 0)
        {
            _pending.Add((aNode, PendingChange.Add));
            return;
        }
        // The node joins even when a listener throws (the family's caller logs it), or list and family would disagree;
        // a listener that removed its own entity keeps it out.
        _adding.Begin(aNode);
        try { EventNodeAdded?.Invoke(aNode); }
        finally
        {
            if (_adding.End()) NodeReleased?.Invoke(aNode);
            else
            {
                _nodes.Add(aNode);
                _count++;
            }
        }
    }

    public void Remove(T aNode)
    {
        if (_lockCount > 0)
        {
            _pending.Add((aNode, PendingChange.Remove));
            return;
        }
        try { EventNodeRemoved?.Invoke(aNode); }
        finally
        {
            if (_nodes.Remove(aNode))
            {
                _count--;
                NodeReleased?.Invoke(aNode);
            }
            else _adding.MarkRemoved(aNode);
        }
    }

    public void Lock() => _lockCount++;

    public void Unlock()
    {
        _lockCount--;
        if (_lockCount > 0) return;
        _lockCount = 0;
        ApplyPending();
    }

    /// <summary>Applies the queued changes in request order (taken out first, so a nested unlock cannot repeat them).</summary>
    public void ApplyPending()
    {
        _lockCount = 0;
        if (_pending.Count == 0) return;
        var batch = _pending;
        _pending = _spareBatches.Count > 0 ? _spareBatches.Pop() : new();
        try
        {
            foreach (var (node, change) in batch)
            {
                if (change == PendingChange.Add) Add(node);
                else Remove(node);
            }
        }
        finally
        {
            batch.Clear();
            _spareBatches.Push(batch);
        }
    }
}
