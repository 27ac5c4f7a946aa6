using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// The template's helpers for fixed-length arrays; growing or shrinking replaces the caller's array.
/// Random picks use the engine's integer draw, whose upper bound is excluded.
/// </summary>
public static class ArrayEx
{
    /// <summary>True when an element is the very same object (equal, for value types).</summary>
    public static bool Contains<T>(T[] array, T aValue)
    {
        foreach (var item in array)
            if (typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(item, aValue) : ReferenceEquals(item, aValue)) return true;
        return false;
    }

    public static void Add<T>(ref T[] array, T aValue)
    {
        var copy = new T[array.Length + 1];
        Array.Copy(array, copy, array.Length);
        copy[^1] = aValue;
        array = copy;
    }

    public static void RemoveAt<T>(ref T[] array, int aDelIndex)
    {
        if (aDelIndex < 0 || aDelIndex >= array.Length) throw new ArgumentOutOfRangeException(nameof(aDelIndex));
        var copy = new T[array.Length - 1];
        Array.Copy(array, 0, copy, 0, aDelIndex);
        Array.Copy(array, aDelIndex + 1, copy, aDelIndex, array.Length - aDelIndex - 1);
        array = copy;
    }

    public static T First<T>(T[] array) => array.Length > 0 ? array[0] : default;

    public static T Last<T>(T[] array) => array.Length > 0 ? array[^1] : default;

    public static T Pop<T>(ref T[] array, int aIndex)
    {
        if (aIndex < 0 || aIndex >= array.Length) return default;
        var item = array[aIndex];
        RemoveAt(ref array, aIndex);
        return item;
    }

    public static T PopFirst<T>(ref T[] array) => Pop(ref array, 0);

    public static T PopLast<T>(ref T[] array) => Pop(ref array, array.Length - 1);

    /// <summary>With the excluded upper bound the last element comes out only from a one-element array.</summary>
    public static T GetRandom<T>(ref T[] array) => array.Length > 0 ? array[RandomSource.Shared.Range(0, array.Length - 1)] : default;

    public static T PopRandom<T>(ref T[] array) =>
        array.Length > 0 ? Pop(ref array, RandomSource.Shared.Range(0, array.Length - 1)) : default;

    /// <summary>Every element leaves its place: a random cyclic permutation.</summary>
    public static void Shuffle<T>(ref T[] array)
    {
        if (array.Length < 2) return;
        for (int i = array.Length - 1; i >= 1; i--) Swap(ref array, i, RandomSource.Shared.Range(0, i));
    }

    public static void Swap<T>(ref T[] array, int aIndexA, int aIndexB)
    {
        if (aIndexA == aIndexB || aIndexA < 0 || aIndexB < 0 || aIndexA >= array.Length || aIndexB >= array.Length) return;
        (array[aIndexA], array[aIndexB]) = (array[aIndexB], array[aIndexA]);
    }

    public static T[] Clone<T>(ref T[] array) => (T[])array.Clone();
}
