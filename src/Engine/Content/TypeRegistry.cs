using System.Reflection;

namespace Lanternfall.Engine.Content;

/// <summary>
/// Finds the types that content names ("Mover" or "MyGame.Mover") among registered assemblies.
/// The engine assembly is registered from the start; assemblies are indexed on first lookup, not at start-up.
/// </summary>
public static class TypeRegistry
{
    static readonly object Gate = new();
    static readonly List<Assembly> Registered = new();
    static readonly List<Assembly> Unindexed = new();
    static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (Registered.Contains(assembly)) return;
            Registered.Add(assembly);
            Unindexed.Add(assembly);
        }
    }

    public static IReadOnlyList<Assembly> Assemblies { get { lock (Gate) return Registered.ToArray(); } }

    /// <summary>Finds a type by simple or full name; <paramref name="error"/> says why not (unknown or ambiguous).</summary>
    public static bool TryResolve(string name, out Type type, out string error)
    {
        type = null;
        error = null;
        if (string.IsNullOrWhiteSpace(name)) { error = "empty type name"; return false; }
        lock (Gate)
        {
            IndexPending();
            if (ByFullName.TryGetValue(name, out type)) return true;
            if (BySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) { type = list[0]; return true; }
                var names = string.Join(", ", list.Select(t => t.FullName));
                error = $"type name \"{name}\" is ambiguous; write the full name ({names})";
                return false;
            }
        }
        error = $"unknown type \"{name}\"";
        return false;
    }

    public static Type Resolve(string name) =>
        TryResolve(name, out var type, out var error) ? type : throw new ContentException(null, error);

    static void IndexPending()
    {
        foreach (var assembly in Unindexed)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (t.Name.Contains('<') || t.IsGenericTypeDefinition || t.IsInterface) continue;
                if (!t.IsClass && !t.IsValueType) continue;
                // Hidden helpers would only make names ambiguous; components and assets count whatever their access.
                if (!t.IsVisible && !typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
                var full = t.FullName;
                if (full == null) continue;
                ByFullName.TryAdd(full, t);
                if (full.Contains('+')) ByFullName.TryAdd(full.Replace('+', '.'), t);
                if (!BySimpleName.TryGetValue(t.Name, out var list)) BySimpleName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
        Unindexed.Clear();
    }
}
