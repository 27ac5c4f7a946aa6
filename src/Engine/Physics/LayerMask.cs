using System.Runtime.CompilerServices;
using System.Text.Json;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine;

/// <summary>
/// A set of layers as a bit mask, for query and ground masks. It converts to and from <c>int</c>, so it passes
/// wherever a mask does. Content writes it as a layer name (<c>"Default"</c>), an array of names
/// (<c>["Default", "Ground"]</c>) or a raw number; an unknown name fails the load, naming the field.
/// </summary>
public readonly struct LayerMask
{
    public readonly int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public override string ToString() => $"0x{Value:X8}";

#pragma warning disable CA2255 // the engine assembly registers its own content readers once, at load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterConverter() => ContentConverters.Register(typeof(LayerMask), static (e, ctx) => Read(e, ctx));

    static LayerMask Read(JsonElement e, ContentReadContext ctx)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number when e.TryGetInt32(out int raw): return new LayerMask(raw);
            case JsonValueKind.String: return new LayerMask(1 << LayerOf(e, ctx));
            case JsonValueKind.Array:
                int mask = 0;
                foreach (var item in e.EnumerateArray()) mask |= 1 << LayerOf(item, ctx);
                return new LayerMask(mask);
            default: throw ctx.Fail($"expected a layer name, an array of layer names or a number, got {e.ValueKind}");
        }
    }

    static int LayerOf(JsonElement e, ContentReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.String) throw ctx.Fail($"expected a layer name, got {e.ValueKind}");
        int layer = Layers.NameToLayer(e.GetString());
        if (layer < 0) throw ctx.Fail($"no layer is named \"{e.GetString()}\"");
        return layer;
    }
}
