namespace Lanternfall.Engine;

/// <summary>A pooled object that counts its uses, so a reference kept from an earlier use can tell it is over.</summary>
internal interface IRecycledUse
{
    /// <summary>Bumped each time the object is handed out again.</summary>
    int UseGeneration { get; }
    /// <summary>Whether the current use is still going (not completed, killed or stopped).</summary>
    bool IsUseLive { get; }
}

/// <summary>
/// One use of a pooled object, the mechanism behind <see cref="TweenHandle"/> and <see cref="RoutineHandle"/>: live
/// while the object is still on that use and the use has not ended; the object is never reached through it after.
/// </summary>
internal readonly struct RecycledUse<T> where T : class, IRecycledUse
{
    readonly T _item;
    readonly int _generation;

    public RecycledUse(T aItem)
    {
        _item = aItem;
        _generation = aItem.UseGeneration;
    }

    /// <summary>The object while this use of it is live; otherwise null.</summary>
    public T Live => _item != null && _item.UseGeneration == _generation && _item.IsUseLive ? _item : null;
}
