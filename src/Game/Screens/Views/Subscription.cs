namespace Kettlebay;

/// <summary>
/// A screen's handlers on the events it listens to, added at most once: <see cref="On"/> adds them unless they
/// are on, <see cref="Off"/> removes them if they are, so showing twice never doubles a handler.
/// </summary>
public sealed class Subscription
{
    readonly Action _add;
    readonly Action _remove;
    bool _isOn;

    public Subscription(Action aAdd, Action aRemove)
    {
        _add = aAdd;
        _remove = aRemove;
    }

    public bool IsOn => _isOn;

    public void On()
    {
        if (_isOn) return;
        _add();
        _isOn = true;
    }

    public void Off()
    {
        if (!_isOn) return;
        _remove();
        _isOn = false;
    }
}

/// <summary>One-shot callbacks: the owner takes the callback out of its slot before it runs it, so it runs once.</summary>
public static class OneShot
{
    public static T Take<T>(ref T aSlot) where T : class
    {
        var value = aSlot;
        aSlot = null;
        return value;
    }
}
