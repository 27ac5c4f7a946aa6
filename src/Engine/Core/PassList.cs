namespace Lanternfall.Engine;

/// <summary>
/// Behaviours registered for one callback, in registration order. Removal leaves a hole that is
/// compacted after the walk, so the list may change while it is being walked.
/// </summary>
internal sealed class PassList
{
    readonly Pass _pass;
    readonly List<Behaviour> _items = new(256);
    int _walkDepth;
    bool _hasHoles;

    public PassList(Pass pass) => _pass = pass;

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        b.PassSlots[(int)_pass] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = b.PassSlots[(int)_pass];
        if (slot < 0) return;
        b.PassSlots[(int)_pass] = -1;
        _items[slot] = null;
        _hasHoles = true;
        if (_walkDepth == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each behaviour present at the start of the walk.</summary>
    public void Walk<TState>(TState state, Action<Behaviour, TState> call)
    {
        _walkDepth++;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _items[i];
                if (b == null) continue;
                try { call(b, state); }
                catch (Exception e) { EngineLog.Exception(e, b); }
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0 && _hasHoles) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            b.PassSlots[(int)_pass] = w;
            _items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _hasHoles = false;
    }
}
