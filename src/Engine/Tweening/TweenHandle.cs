namespace Lanternfall.Engine;

/// <summary>
/// A kept reference to one use of a recycled tween (<see cref="TweenSettings.Recycled"/>): once that use has
/// ended, the handle reports it over and leaves the pooled tween alone, whatever it animates next.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween _tween;
    readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>True until this use of the tween completes or is killed.</summary>
    public bool IsActive => _tween != null && _tween.Generation == _generation && _tween.IsActive;

    /// <summary>Stops this use of the tween (with <paramref name="complete"/>, at its end); an ended one is left alone.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) _tween.Kill(complete);
    }
}
