using System.Runtime.ExceptionServices;

namespace Lanternfall.Tests;

/// <summary>
/// Runs a step that could loop for ever when broken (a walk over a hierarchy that has become a cycle) on a thread of
/// its own, so that the test fails instead of hanging the run. The limit is generous: it is no timing check.
/// </summary>
public static class Bounded
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// How long a test waits for a child process (the game, a window case) before it kills it: only a guard against
    /// one that never ends, far above the seconds they take beside seven other suites on a busy machine.
    /// </summary>
    public static readonly TimeSpan ChildLimit = TimeSpan.FromMinutes(3);

    /// <summary>Runs the step and rethrows what it threw; throws <see cref="TimeoutException"/> when it does not return in time.</summary>
    public static void Run(Action aStep)
    {
        ExceptionDispatchInfo thrown = null;
        var thread = new Thread(() =>
        {
            try { aStep(); }
            catch (Exception e) { thrown = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "bounded test step" };
        thread.Start();
        // A step that never returns keeps its background thread until the test process ends.
        if (!thread.Join(Limit)) throw new TimeoutException($"the step did not return within {Limit.TotalSeconds:F0} s (an endless loop?)");
        thrown?.Throw();
    }
}
