/*
 * Create scans a type by reflection and pairs each marked member with its marker, so the key is at
 * hand without another attribute lookup.
 */
using System.Reflection;

namespace Zelkova;

/// <summary>What the container knows of one implementation type: its marked members and, for a singleton, the instance.</summary>
public sealed class TypeData
{
    /// <summary>
    /// Create stores its argument unchecked, so this can be null even while IsSingleton is true.
    /// </summary>
    public object Instance;
    public readonly List<(Inject Marker, PropertyInfo Property)> Properties = new();
    public readonly List<(Inject Marker, FieldInfo Field)> Fields = new();
    public bool IsSingleton;

    public static TypeData Create(Type aType, bool aIsSingleton, object aInstance)
    {
        var data = new TypeData { IsSingleton = aIsSingleton, Instance = aInstance };
        // Only public instance members are scanned, inherited ones included; a marker on a private
        // or static member has no effect.
        foreach (var f in aType.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.GetCustomAttribute<Inject>(true) is { } marker) data.Fields.Add((marker, f));
        foreach (var p in aType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetCustomAttribute<Inject>(true) is { } marker) data.Properties.Add((marker, p));
        // Reflection guarantees no member order; sorting by metadata token makes it repeatable for
        // a given build.
        data.Fields.Sort((a, b) => a.Field.MetadataToken.CompareTo(b.Field.MetadataToken));
        data.Properties.Sort((a, b) => a.Property.MetadataToken.CompareTo(b.Property.MetadataToken));
        return data;
    }
}
