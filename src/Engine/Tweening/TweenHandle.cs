namespace Lanternfall.Engine;

/// <summary>
/// A kept reference to one use of a recycled tween (<see cref="TweenSettings.Recycled"/>): once that use has
/// ended, the handle reports it over and leaves the pooled tween alone, whatever it animates next.
/// </summary>
public readonly struct TweenHandle
{
    readonly RecycledUse<Tween> _use;

    internal TweenHandle(Tween tween) => _use = new RecycledUse<Tween>(tween);

    /// <summary>True until this use of the tween completes or is killed.</summary>
    public bool IsActive => _use.Live != null;

    /// <summary>Stops this use of the tween (with <paramref name="complete"/>, at its end); an ended one is left alone.</summary>
    public void Kill(bool complete = false) => _use.Live?.Kill(complete);
}
