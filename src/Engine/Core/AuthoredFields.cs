using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfall.Engine;

/// <summary>
/// The authored fields of a type: public instance fields plus fields marked <see cref="AuthoredAttribute"/>,
/// base class fields first, minus those marked <see cref="NotAuthoredAttribute"/>, readonly and delegate fields.
/// </summary>
public static class AuthoredFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    public static FieldInfo Find(Type type, string name)
    {
        foreach (var f in Of(type)) if (f.Name == name) return f;
        return null;
    }

    static FieldInfo[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Insert(0, t);
        var result = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NotAuthoredAttribute), true)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), true)) result.Add(f);
            }
        return result.ToArray();
    }

    /// <summary>Plain classes and structs of our own whose authored fields are written as a JSON object.</summary>
    internal static bool IsData(Type t)
    {
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        if (t.IsValueType) return !t.IsPrimitive && !t.IsEnum;
        return t.IsClass && !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Scene)
            && !typeof(Asset).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
            && (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) != null);
    }

    /// <summary>True for plain classes whose fields are copied by value (nested authored data).</summary>
    public static bool IsDataClass(Type t) => t.IsClass && !t.IsAbstract && IsData(t);
}
