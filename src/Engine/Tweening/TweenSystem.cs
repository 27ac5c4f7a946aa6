namespace Lanternfall.Engine;

/// <summary>
/// Advances the tweens of a world after the frame's routines. A tween's first step covers the time since it was
/// made (none for one made earlier in the same frame), so timing does not depend on when in a frame it started;
/// one made inside a tween callback joins on the next frame. Finished tweens leave the list
/// in the same pass; recyclable ones go back to the pool. No allocation per frame while tweens run.
/// </summary>
public sealed class TweenSystem : EngineModule
{
    /// <summary>The ease of a new tween: out-quad.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
    /// <summary>Whether new tweens go back to the pool when they end (off: callers usually keep references).</summary>
    public static bool DefaultRecyclable { get; set; }

    readonly List<Tween> _active = new(64);
    readonly List<Tween> _joining = new(32);
    readonly Stack<Tweener> _tweenerPool = new(64);
    readonly Stack<Sequence> _sequencePool = new();
    bool _updating;

    public override int Order => 100;

    // A few pooled tweeners from the start, so the first recyclable tweens of a session (a camera turn) allocate nothing.
    public TweenSystem()
    {
        for (int i = 0; i < 16; i++) _tweenerPool.Push(new Tweener());
    }

    /// <summary>Tweens playing or waiting, not counting the ones inside sequences.</summary>
    public int ActiveCount => _active.Count + _joining.Count;
    public int PooledCount => _tweenerPool.Count + _sequencePool.Count;

    /// <summary>The tween system of <paramref name="world"/>, added on first use.</summary>
    public static TweenSystem Of(World world) => world.RequireModule<TweenSystem>();

    internal Tweener NewTweener()
    {
        var t = _tweenerPool.Count > 0 ? _tweenerPool.Pop() : new Tweener();
        t.Reset();
        Join(t);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new Sequence();
        s.Reset();
        Join(s);
        return s;
    }

    void Join(Tween t)
    {
        t.System = this;
        t.BornGameTime = World.Clock.TimeDouble;
        t.BornRealTime = World.Clock.RealTimeDouble;
        t.Fresh = true;
        _joining.Add(t);
    }

    /// <summary>A tween placed into a sequence stops being advanced on its own.</summary>
    internal void Adopt(Tween tween)
    {
        if (_joining.Remove(tween)) return;
        int i = _active.IndexOf(tween);
        if (i >= 0) _active[i] = null;
    }

    public override void Animate(float dt)
    {
        float real = World.Clock.UnscaledDeltaTime;
        _active.AddRange(_joining);
        _joining.Clear();
        _updating = true;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t == null || t.Owner != null) continue;
            bool finished;
            float step = t.UsesRealTime ? real : dt;
            if (t.Fresh)
            {
                t.Fresh = false;
                step = (float)(t.UsesRealTime ? World.Clock.RealTimeDouble - t.BornRealTime : World.Clock.TimeDouble - t.BornGameTime);
            }
            try { finished = t.Advance(step); }
            catch (Exception e)
            {
                EngineLog.Exception(e, "tween of " + (t.Target ?? "a getter/setter"));
                t.Kill();
                finished = true;
            }
            if (finished && !t.IsActive) { _active[i] = null; Release(t); }
        }
        _updating = false;
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t == null) continue;
            if (!t.IsActive) { Release(t); continue; }
            _active[w++] = t;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    internal void Release(Tween t)
    {
        if (t is Sequence s) s.ReleaseChildren(this);
        if (!t.Recyclable || t.IsActive) return;
        if (t is Tweener tw) { tw.Reset(); tw.System = null; _tweenerPool.Push(tw); }
        else if (t is Sequence sq) { sq.Reset(); sq.System = null; _sequencePool.Push(sq); }
    }

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId == null) return 0;
        int n = KillIn(_active, targetOrId, complete) + KillIn(_joining, targetOrId, complete);
        if (!_updating) Compact();
        return n;
    }

    static int KillIn(List<Tween> list, object key, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || !t.IsActive || t.Owner != null) continue;
            if (!Equals(t.Target, key) && !Equals(t.Id, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _active.Count; i++) _active[i]?.Kill(complete);
        for (int i = 0; i < _joining.Count; i++) _joining[i].Kill(complete);
        if (!_updating) Compact();
        _joining.RemoveAll(static t => !t.IsActive);
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in _active) if (t != null && t.IsActive && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))) return true;
        foreach (var t in _joining) if (t.IsActive && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))) return true;
        return false;
    }
}
