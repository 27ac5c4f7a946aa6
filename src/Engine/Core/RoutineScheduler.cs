using System.Collections;

namespace Lanternfall.Engine;

/// <summary>Resumes routines at their points of the frame: after a physics step, after the frame callbacks.</summary>
public sealed class RoutineScheduler
{
    enum WaitKind { Frame, PhysicsStep, GameTime, RealTime, Routine }

    // Sized for the pool's sixteen waiting at once, so a session's first waits do not grow them either.
    readonly List<Routine> _frame = new(16);
    List<Routine> _physics = new(16), _physicsNext = new(16);
    readonly List<Routine> _gameTime = new(16), _realTime = new(16);
    readonly List<Routine> _waitingOnRoutine = new(16);
    GameClock _clock;

    public int RunningCount { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        _clock ??= World.Current.Clock;
        var r = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        RunningCount++;
        Advance(r);
        return r;
    }

    // Delayed calls run in pooled routines. They are not listed on their owner: the owner's epoch, raised whenever
    // its routines are all stopped, tells them they are over. A pooled routine goes back to the pool only once it is
    // in none of the wait lists, so a later use is never resumed through an entry of an earlier one.
    readonly Stack<Routine> _pool = new(64);

    // A few delayed calls' routines from the start, so the first waits of a session allocate nothing either.
    public RoutineScheduler()
    {
        for (int i = 0; i < 16; i++) _pool.Push(new Routine(new DelayedCallBody()));
    }

    internal RoutineHandle StartCall(Behaviour owner, DelayedCallBody.Wait wait, float amount, Action<object> call, object state)
    {
        _clock ??= World.Current.Clock;
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine(new DelayedCallBody());
        r.Owner = owner;
        r.OwnerEpoch = owner.RoutineEpoch;
        r.IsRunning = true;
        r.Call.Begin(owner, wait, amount, call, state);
        r.Stack.Push(r.Call);
        RunningCount++;
        var handle = new RoutineHandle(r);
        Advance(r);
        Settle(r);
        return handle;
    }

    /// <summary>Running, counting a pooled routine whose owner has stopped its routines since as stopped.</summary>
    internal bool IsLive(Routine r)
    {
        if (r.IsRunning && r.Call != null && r.Owner.RoutineEpoch != r.OwnerEpoch)
        {
            r.IsRunning = false;
            RunningCount--;
        }
        return r.IsRunning;
    }

    /// <summary>Called when <paramref name="r"/> has left the wait lists: an ended pooled routine is reused from here on.</summary>
    void Settle(Routine r)
    {
        if (r.Call == null || IsLive(r)) return;
        r.Generation++;
        r.Stack.Clear();
        r.Call.Clear();
        r.Owner = null;
        _pool.Push(r);
    }

    internal void Stop(Routine r)
    {
        if (r == null || !IsLive(r)) return;
        r.IsRunning = false;
        RunningCount--;
        if (r.Call == null) r.Owner?.Routines?.Remove(r);
    }

    internal void StopAll(Behaviour owner)
    {
        owner.RoutineEpoch++;
        var list = owner.Routines;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (!r.IsRunning) continue;
            r.IsRunning = false;
            RunningCount--;
        }
        list.Clear();
    }

    internal void ResumePhysicsStep()
    {
        (_physics, _physicsNext) = (_physicsNext, _physics);
        for (int i = 0; i < _physics.Count; i++)
        {
            var r = _physics[i];
            if (IsLive(r)) Advance(r);
            Settle(r);
        }
        _physics.Clear();
    }

    internal void ResumeFrame(GameClock clock)
    {
        _clock = clock;
        // A routine that yielded during this frame waits for the next one.
        ResumeDue(_frame, clock.FrameCount);
        ResumeDue(_gameTime, clock.TimeDouble);
        ResumeDue(_realTime, clock.RealTimeDouble);
        for (int i = _waitingOnRoutine.Count - 1; i >= 0; i--)
        {
            var r = _waitingOnRoutine[i];
            if (!IsLive(r)) { _waitingOnRoutine.RemoveAt(i); continue; }
            if (r.WaitingFor.IsRunning) continue;
            _waitingOnRoutine.RemoveAt(i);
            r.WaitingFor = null;
            Advance(r);
        }
    }

    void ResumeDue(List<Routine> list, double now)
    {
        int count = list.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            if (!IsLive(r)) { Settle(r); continue; }
            if (r.ResumeAt <= now + 1e-9) { _due.Add(r); continue; }
            list[write++] = r;
        }
        // Keep what was added while resuming (new waits land past count).
        for (int i = count; i < list.Count; i++) list[write++] = list[i];
        list.RemoveRange(write, list.Count - write);
        for (int i = 0; i < _due.Count; i++)
        {
            var r = _due[i];
            if (IsLive(r)) Advance(r);
            Settle(r);
        }
        _due.Clear();
    }

    readonly List<Routine> _due = new(16);

    void QueueFrame(Routine r)
    {
        r.ResumeAt = _clock.FrameCount + 1;
        _frame.Add(r);
    }

    void Advance(Routine r)
    {
        while (IsLive(r))
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, r.Owner);
                Stop(r);
                return;
            }
            if (!IsLive(r)) return;
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    QueueFrame(r); return;
                case WaitPhysicsStep:
                    _physicsNext.Add(r); return;
                case WaitSeconds s:
                    r.ResumeAt = _clock.TimeDouble + s.Seconds; _gameTime.Add(r); return;
                case WaitRealSeconds s:
                    r.ResumeAt = _clock.RealTimeDouble + s.Seconds; _realTime.Add(r); return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitingFor = other; _waitingOnRoutine.Add(r); return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    QueueFrame(r); return;
            }
        }
    }
}
