using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>
/// Readers for value types that other subsystems own (curves, layer masks...). A registered converter is
/// used for fields of exactly that type, before the built-in kinds.
/// </summary>
public static class ContentConverters
{
    static readonly Dictionary<Type, Func<JsonElement, ContentReadContext, object>> Converters = new();

    public static void Register(Type type, Func<JsonElement, ContentReadContext, object> converter)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(converter);
        lock (Converters) Converters[type] = converter;
    }

    public static void Unregister(Type type) { lock (Converters) Converters.Remove(type); }

    internal static bool TryGet(Type type, out Func<JsonElement, ContentReadContext, object> converter)
    {
        lock (Converters) return Converters.TryGetValue(type, out converter);
    }
}
