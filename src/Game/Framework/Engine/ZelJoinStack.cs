namespace Zelkova;

/// <summary>
/// The items whose join is under way while their listeners run, innermost last: a listener may add another item
/// (nesting a join) and may remove any item still joining, which then must not join when its listeners return.
/// </summary>
internal sealed class ZelJoinStack<T> where T : class
{
    readonly List<T> _items = new();
    readonly List<bool> _removed = new();

    public int Count => _items.Count;

    /// <summary>Whether the item's join is under way and no listener has removed it meanwhile.</summary>
    public bool IsJoining(T aItem)
    {
        int i = _items.LastIndexOf(aItem);
        return i >= 0 && !_removed[i];
    }

    /// <summary>Starts a join; pair it with <see cref="End"/> in a finally.</summary>
    public void Begin(T aItem)
    {
        _items.Add(aItem);
        _removed.Add(false);
    }

    /// <summary>Whether the innermost join was removed by a listener so far.</summary>
    public bool InnermostRemoved => _removed[^1];

    /// <summary>Ends the innermost join and tells whether a listener removed its item meanwhile.</summary>
    public bool End()
    {
        int last = _items.Count - 1;
        bool removed = _removed[last];
        _items.RemoveAt(last);
        _removed.RemoveAt(last);
        return removed;
    }

    /// <summary>Marks a joining item as removed; false when it is not joining.</summary>
    public bool MarkRemoved(T aItem)
    {
        int i = _items.LastIndexOf(aItem);
        if (i < 0) return false;
        _removed[i] = true;
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _removed.Clear();
    }
}
