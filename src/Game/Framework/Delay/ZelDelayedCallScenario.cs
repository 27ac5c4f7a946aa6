using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// Counts the delayed calls down in the engine's execute pass, from the last to the first. Calls made or killed
/// by callbacks during the walk are queued and take effect after it.
/// </summary>
public sealed class ZelDelayedCallScenario : ZelScenario
{
    int _lockCount;
    List<DelayedCall> _delayedCalls;
    List<(DelayedCall Call, PendingChange Change)> _callPending;
    // Posted calls, reused; a few from the start, so a session's first screens allocate none.
    readonly Stack<DelayedCall> _free = new(Enumerable.Range(0, 8).Select(_ => new DelayedCall { IsPooled = true }));

    public ZelDelayedCallScenario() : base("Delayed Call Scenario") { }

    public int Count => _delayedCalls?.Count ?? 0;

    public override void AddedToEngine()
    {
        _delayedCalls ??= new List<DelayedCall>();
        _callPending ??= new List<(DelayedCall, PendingChange)>();
    }

    public override void RemovedFromEngine()
    {
        _delayedCalls = null;
        _callPending = null;
    }

    public void Add(DelayedCall aCall)
    {
        if (_delayedCalls == null) AddedToEngine();
        if (_lockCount > 0) _callPending.Add((aCall, PendingChange.Add));
        else _delayedCalls.Add(aCall);
    }

    public void Post(float aDelay, Action aFunc, object aOwner = null)
    {
        var call = _free.Count > 0 ? _free.Pop() : new DelayedCall { IsPooled = true };
        call.Reuse();
        call.delay = aDelay;
        call.Owner = aOwner;
        Add(call.SetProcess(aFunc));
    }

    /// <summary>
    /// Cancels every waiting call of <paramref name="aOwner"/>, those added during a walk included: the owner is
    /// gone, and its callbacks would run on what it left behind. Safe inside a callback.
    /// </summary>
    public void CancelOwnedBy(object aOwner)
    {
        if (aOwner == null || _delayedCalls == null) return;
        foreach (var call in _delayedCalls)
            if (ReferenceEquals(call.Owner, aOwner)) call.Cancel();
        foreach (var (call, change) in _callPending)
            if (change == PendingChange.Add && ReferenceEquals(call.Owner, aOwner)) call.Cancel();
    }

    public void Remove(DelayedCall aCall)
    {
        if (_delayedCalls == null) return;
        if (_lockCount >= 1) _callPending.Add((aCall, PendingChange.Remove));
        else _delayedCalls.Remove(aCall);
    }

    /// <summary>Drops every waiting call; queued changes stay.</summary>
    public void Clear() => _delayedCalls?.Clear();

    public new void Lock() => _lockCount++;

    public new void Unlock()
    {
        _lockCount--;
        if (_lockCount > 0) return;
        _lockCount = 0;
        ApplyPending();
    }

    public new void ApplyPending()
    {
        if (_callPending == null) return;
        // Indexed: an Add or Remove applied here cannot queue again, since the lock is already released.
        for (int i = 0; i < _callPending.Count; i++)
        {
            var (call, change) = _callPending[i];
            if (change == PendingChange.Add) Add(call);
            else Remove(call);
        }
        _callPending.Clear();
    }

    public override void Execute()
    {
        base.Execute();
        if (_delayedCalls == null) return;
        Lock();
        try
        {
            float delta = World.Current.Clock.DeltaTime;
            var calls = _delayedCalls;
            for (int i = calls.Count - 1; i >= 0; i--)
            {
                // A callback may have cleared the list under the walk.
                if (i >= calls.Count) continue;
                var call = calls[i];
                bool done;
                try { done = call.Update(delta); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, Name);
                    done = true;
                }
                if (!done) continue;
                if (i < calls.Count && ReferenceEquals(calls[i], call)) calls.RemoveAt(i);
                if (call.IsPooled) _free.Push(call);
            }
        }
        finally
        {
            // Whatever a callback did, the scenario must not stay locked.
            Unlock();
        }
    }
}
