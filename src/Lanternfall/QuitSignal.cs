using System.Runtime.InteropServices;
using Lanternfall.Engine;

namespace Lanternfall;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP (the terminal closed, a logout) end a window run as the close button does. They are
/// listened for from before the window opens: one that arrives while the world is still being built is kept and
/// quits the world once it is there, instead of killing the process mid-start.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    readonly object _gate = new();
    readonly List<PosixSignalRegistration> _registrations = new();
    World _world;
    bool _requested;

    public static QuitSignal Listen()
    {
        var signal = new QuitSignal();
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { signal._registrations.Add(PosixSignalRegistration.Create(s, c => c.Cancel = signal.Request(c.Signal))); }
            catch (PlatformNotSupportedException) { }
        }
        return signal;
    }

    /// <summary>The signal that ended the run, or null.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>
    /// Asks the world to quit; true when it is the first request. A second signal is not held back: a run that did
    /// not end after the first (a frame that never returns) can still be stopped from the terminal.
    /// </summary>
    public bool Request(PosixSignal signal = PosixSignal.SIGTERM)
    {
        lock (_gate)
        {
            if (_requested) return false;
            _requested = true;
            Received = signal;
            _world?.Application.Quit();
            return true;
        }
    }

    /// <summary>Says in the log (and so in the report) that a signal ended the run, not its frame count.</summary>
    public void LogIfEnded(long frames)
    {
        if (Received is PosixSignal s) EngineLog.Info($"The run was ended by {s} after {frames} frames; it saved and ends as when left.");
    }

    /// <summary>The world to quit from now on; quits it at once when a signal came before it.</summary>
    public void Attach(World world)
    {
        lock (_gate)
        {
            _world = world;
            if (_requested) world.Application.Quit();
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
