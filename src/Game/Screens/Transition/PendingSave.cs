using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// A change the screens owe the save record (a won or skipped level, its reward) while their flow still runs:
/// written once, by the flow when it gets there or, if the game is left first, as it is left.
/// </summary>
public sealed class PendingSave
{
    readonly Action _write;
    readonly Action _commit;
    ApplicationState _application;
    bool _pending;

    public PendingSave(Action aWrite)
    {
        _write = aWrite;
        _commit = () => Commit();
    }

    /// <summary>Listens for the game being left; the application of the current world.</summary>
    public void Attach()
    {
        Detach();
        _application = World.Current.Application;
        _application.Leaving += _commit;
    }

    public void Detach()
    {
        if (_application != null) _application.Leaving -= _commit;
        _application = null;
    }

    public void Hold() => _pending = true;

    /// <summary>Writes the change if it is still owed; false when it was written already.</summary>
    public bool Commit()
    {
        if (!_pending) return false;
        _pending = false;
        _write();
        return true;
    }
}
