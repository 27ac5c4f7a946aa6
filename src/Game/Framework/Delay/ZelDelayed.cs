namespace Zelkova;

/// <summary>Schedules callbacks after seconds of game time; the calls live in one scenario of the framework's engine.</summary>
public static class ZelDelayed
{
    static bool _isInitialized;
    static ZelDelayedCallScenario _scenario;
    static int _generation;

    /// <summary>The delayed-call scenario, added to the engine at priority −1 on first use (below the menu's 0).</summary>
    public static ZelDelayedCallScenario Scenario
    {
        get
        {
            if (!_isInitialized || _generation != ZelEngine.Generation)
            {
                _generation = ZelEngine.Generation;
                _scenario = ZelEngine.Add<ZelDelayedCallScenario>(-1);
                _isInitialized = true;
            }
            return _scenario;
        }
    }

    /// <summary>A call after <paramref name="aDelay"/> seconds; one with an owner goes with it (<see cref="CancelOwnedBy"/>).</summary>
    public static DelayedCall Call(float aDelay, Action aFunc, object aOwner = null)
    {
        var call = new DelayedCall { delay = aDelay, Owner = aOwner }.SetProcess(aFunc);
        Scenario.Add(call);
        return call;
    }

    /// <summary>Cancels the waiting calls made for <paramref name="aOwner"/> (a screen controller that is removed).</summary>
    public static void CancelOwnedBy(object aOwner) => Scenario.CancelOwnedBy(aOwner);

    /// <summary>
    /// A call nobody cancels: it waits like <see cref="Call(float, Action)"/> but in a pooled <see cref="DelayedCall"/>
    /// that goes back to the pool once it has run, so posting allocates nothing. There is no handle to kill it by.
    /// </summary>
    public static void Post(float aDelay, Action aFunc, object aOwner = null) => Scenario.Post(aDelay, aFunc, aOwner);

    public static DelayedCall Call<T1>(float aDelay, Action<T1> aFunc, T1 aArg1)
    {
        var call = new DelayedCall<T1> { delay = aDelay }.SetProcess(aFunc).SetArgumens(aArg1);
        Scenario.Add(call);
        return call;
    }

    public static DelayedCall Call<T1, T2>(float aDelay, Action<T1, T2> aFunc, T1 aArg1, T2 aArg2)
    {
        var call = new DelayedCall<T1, T2> { delay = aDelay }.SetProcess(aFunc).SetArgumens(aArg1, aArg2);
        Scenario.Add(call);
        return call;
    }

    public static DelayedCall Call<T1, T2, T3>(float aDelay, Action<T1, T2, T3> aFunc, T1 aArg1, T2 aArg2, T3 aArg3)
    {
        var call = new DelayedCall<T1, T2, T3> { delay = aDelay }.SetProcess(aFunc).SetArgumens(aArg1, aArg2, aArg3);
        Scenario.Add(call);
        return call;
    }

    public static DelayedCall Call<T1, T2, T3, T4>(float aDelay, Action<T1, T2, T3, T4> aFunc, T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4)
    {
        var call = new DelayedCall<T1, T2, T3, T4> { delay = aDelay }.SetProcess(aFunc).SetArgumens(aArg1, aArg2, aArg3, aArg4);
        Scenario.Add(call);
        return call;
    }
}
