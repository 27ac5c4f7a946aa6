namespace Zelkova;

/// <summary>Editing helpers for lists; taking from an empty list gives the default and leaves it as it was.</summary>
public static class ListExtension
{
    public static T First<T>(this List<T> aList) => aList.Count > 0 ? aList[0] : default;

    public static T Last<T>(this List<T> aList) => aList.Count > 0 ? aList[^1] : default;

    public static T PopFirst<T>(this List<T> aList) => Pop(aList, 0);

    public static T PopLast<T>(this List<T> aList) => Pop(aList, aList.Count - 1);

    public static T Pop<T>(this List<T> aList, int aIndex)
    {
        if (aIndex < 0 || aIndex >= aList.Count) return default;
        var item = aList[aIndex];
        aList.RemoveAt(aIndex);
        return item;
    }

    public static T GetRandom<T>(this List<T> aList) => aList.Count > 0 ? aList[ZelRandom.Range(0, aList.Count - 1)] : default;

    public static T PopRandom<T>(this List<T> aList) => aList.Count > 0 ? Pop(aList, ZelRandom.Range(0, aList.Count - 1)) : default;

    public static void Shuffle<T>(this List<T> aList)
    {
        for (int i = aList.Count - 1; i >= 1; i--) Swap(aList, i, ZelRandom.Range(0, i));
    }

    public static void Swap<T>(this List<T> aList, int aIndexA, int aIndexB)
    {
        if (aIndexA == aIndexB || aIndexA < 0 || aIndexB < 0 || aIndexA >= aList.Count || aIndexB >= aList.Count) return;
        (aList[aIndexA], aList[aIndexB]) = (aList[aIndexB], aList[aIndexA]);
    }

    public static List<T> Clone<T>(this List<T> aList) => new(aList);

    /// <summary>The first item that is a <typeparamref name="T"/>, or null: a registry's lookup by kind, without the allocation of a query.</summary>
    public static T FirstOfType<T>(this IReadOnlyList<object> aList) where T : class
    {
        for (int i = 0; i < aList.Count; i++)
            if (aList[i] is T item) return item;
        return null;
    }
}
