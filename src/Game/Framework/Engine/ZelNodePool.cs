namespace Zelkova;

/// <summary>Free nodes of one family, reused last in, first out.</summary>
public sealed class ZelNodePool<T> where T : ZelNode, new()
{
    readonly List<T> _availList = new();

    public int AvailableCount => _availList.Count;

    public T Get()
    {
        int last = _availList.Count - 1;
        if (last < 0) return new T();
        var node = _availList[last];
        _availList.RemoveAt(last);
        return node;
    }

    public void Add(T aNode) => _availList.Add(aNode);
}
