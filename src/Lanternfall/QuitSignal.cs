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
            try { signal._registrations.Add(PosixSignalRegistration.Create(s, c => { c.Cancel = true; signal.Request(); })); }
            catch (PlatformNotSupportedException) { }
        }
        return signal;
    }

    public void Request()
    {
        lock (_gate)
        {
            _requested = true;
            _world?.Application.Quit();
        }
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
