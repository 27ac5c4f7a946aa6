/*
 * Plays child tweens and callbacks from one list of timed entries, driven by the sequence's own
 * local time. The building methods add entries and stretch DurationSeconds, which is also where
 * the next Append lands. Apply then walks the list on each update and hands every started child
 * its time, marking entries done so that they are skipped until OnLoopRestart clears the marks.
 */
namespace Lanternfall.Engine;

/// <summary>
/// A timeline of tweens and callbacks: <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> next to the last appended one, <see cref="Insert"/> at a time. The sequence owns its tweens:
/// they advance only with it, and killing it kills them.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float Start;
        public Tween Tween;
        public Action Callback;
        public bool Done;
    }

    readonly List<Entry> _entries = new(8);
    float _lastAppendStart;

    /// <summary>
    /// The old end is read before Add moves it: appending 2 s and then 1 s starts the second at 2,
    /// and a following Join also starts at 2.
    /// </summary>
    public Sequence Append(Tween tween) { float at = DurationSeconds; _lastAppendStart = at; return Add(at, tween); }
    public Sequence Join(Tween tween) => Add(_lastAppendStart, tween);
    public Sequence Insert(float time, Tween tween) => Add(Math.Max(0f, time), tween);
    public Sequence AppendInterval(float seconds) { DurationSeconds += Math.Max(0f, seconds); return this; }
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        // Entry is a struct, so the changed copy must be stored back.
        for (int i = 0; i < _entries.Count; i++) { var e = _entries[i]; e.Start += seconds; _entries[i] = e; }
        DurationSeconds += seconds;
        _lastAppendStart += seconds;
        return this;
    }
    public Sequence AppendCallback(Action callback) => InsertCallback(DurationSeconds, callback);
    public Sequence InsertCallback(float time, Action callback)
    {
        time = Math.Max(0f, time);
        _entries.Add(new Entry { Start = time, Callback = callback });
        DurationSeconds = Math.Max(DurationSeconds, time);
        return this;
    }

    Sequence Add(float at, Tween tween)
    {
        if (tween == null || tween == this || tween.Owner != null) return this;
        System?.Adopt(tween);
        tween.Owner = this;
        // An endless child is cut to one pass before FullDuration is read for the sequence's
        // length.
        if (tween.LoopCount < 0) tween.LoopCount = 1;
        _entries.Add(new Entry { Start = at, Tween = tween });
        DurationSeconds = Math.Max(DurationSeconds, at + tween.FullDuration);
        return this;
    }

    internal override void OnBegin() { }

    internal override void Apply(float local, int loop, bool done)
    {
        // Entries run in the order added, not by start time.
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Done || local < e.Start && !done) continue;
            if (e.Callback != null)
            {
                // Marked before the call, so a callback that throws is not run again in this loop.
                e.Done = true;
                _entries[i] = e;
                e.Callback();
            }
            else
            {
                // At local 2.5 a child starting at 2 gets 0.5; on the final update infinity drives
                // it to its end.
                bool finished = e.Tween.GotoTime(done ? float.PositiveInfinity : local - e.Start);
                if (finished) { e.Done = true; _entries[i] = e; }
            }
            // A callback or child may have ended this sequence.
            if (!IsActive) return;
        }
    }

    internal override void OnLoopRestart(int loop)
    {
        // Backwards, so the earliest added tween is rewound last.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.Done = false;
            _entries[i] = e;
            if (e.Tween != null && !e.Tween.IsActive && e.Tween.IsComplete) e.Tween.Rewind();
        }
    }

    internal override void OnKilled()
    {
        foreach (var e in _entries) e.Tween?.Kill();
    }

    internal void ReleaseChildren(TweenSystem system)
    {
        foreach (var e in _entries)
            if (e.Tween != null) system.Release(e.Tween);
        _entries.Clear();
    }

    internal override void Reset()
    {
        base.Reset();
        _entries.Clear();
        _lastAppendStart = 0;
    }
}
