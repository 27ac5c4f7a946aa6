namespace Zelkova;

/// <summary>Walks the items of a list of presets in order, adding a few to <see cref="ZelPool"/> at a time.</summary>
internal sealed class PoolLoadCursor
{
    IReadOnlyList<ZelPoolPreset> _presets;
    int _currentPoolIndex;
    int _currentItemIndex;

    public int Current { get; private set; }
    public int Count { get; private set; }
    public bool IsDone => Current >= Count;
    /// <summary>Share of the items added; 1 once done (also for presets without items).</summary>
    public float Progress => Count == 0 ? 1f : (float)Current / Count;

    public void Begin(IReadOnlyList<ZelPoolPreset> aPresets)
    {
        _presets = aPresets;
        _currentPoolIndex = 0;
        _currentItemIndex = 0;
        Current = 0;
        Count = 0;
        foreach (var preset in aPresets) Count += preset?.items?.Length ?? 0;
    }

    /// <summary>Adds the next min(<paramref name="aCountPerStep"/>, remaining) items, moving on to the next preset as each runs out.</summary>
    public void AddNext(int aCountPerStep)
    {
        int batch = System.Math.Min(System.Math.Max(aCountPerStep, 1), Count - Current);
        for (int i = 0; i < batch; i++)
        {
            var items = _presets[_currentPoolIndex]?.items;
            while (items == null || _currentItemIndex >= items.Length)
            {
                _currentPoolIndex++;
                _currentItemIndex = 0;
                items = _presets[_currentPoolIndex]?.items;
            }
            ZelPool.Add(items[_currentItemIndex++]);
            Current++;
        }
    }
}
