namespace Zelkova;

/// <summary>Enumeration helpers: strict parsing by member name and members in ascending value order.</summary>
public static class ZelEnum
{
    static class Cache<T> where T : struct, Enum
    {
        public static readonly T[] Values = Sorted();
        public static readonly string[] Names = Array.ConvertAll(Values, v => v.ToString());

        static T[] Sorted()
        {
            var values = Enum.GetValues<T>();
            // Enum.GetValues orders by the unsigned bit pattern; sort by signed value instead.
            Array.Sort(values, (a, b) => Convert.ToDecimal(a).CompareTo(Convert.ToDecimal(b)));
            return values;
        }
    }

    /// <summary>The member with exactly this (case-sensitive) name; any other text is an error.</summary>
    public static T Parse<T>(string aText) where T : struct, Enum => (T)Parse(typeof(T), aText);

    public static T Parse<T>(string aText, T aDefault) where T : struct, Enum
    {
        try { return Parse<T>(aText); }
        catch (Exception) { return aDefault; }
    }

    /// <summary>The member of <paramref name="aEnumType"/> named exactly <paramref name="aText"/>.</summary>
    public static object Parse(Type aEnumType, string aText)
    {
        if (aText != null)
            foreach (var name in Enum.GetNames(aEnumType))
                if (string.Equals(name, aText, StringComparison.Ordinal)) return Enum.Parse(aEnumType, name);
        throw new ArgumentException("`" + aText + "` is not a member of " + aEnumType.Name + ".");
    }

    public static T[] GetValues<T>() where T : struct, Enum => (T[])Cache<T>.Values.Clone();

    public static string[] GetStringValues<T>() where T : struct, Enum => (string[])Cache<T>.Names.Clone();

    public static T GetRandomValue<T>() where T : struct, Enum
    {
        var values = Cache<T>.Values;
        return values[ZelRandom.Range(0, values.Length - 1)];
    }
}
