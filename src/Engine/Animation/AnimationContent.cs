/*
 * Turns JSON elements into scalar, vector and rotation curves. RegisterConverters ties each curve
 * type to its reader when the module loads. Scalar curves pass through ReadCurve, ReadKeys and
 * ReadKey, and FillSmoothTangents then adds the slopes that depend on neighbouring keys. A vector
 * curve written per axis reuses ReadCurve, while the packed vector and rotation forms share
 * ReadNumbers. No state is kept between reads, and malformed input ends the read with the
 * exception made by ctx.Fail.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine;

/// <summary>
/// Content readers for curve fields. A curve is written as a number (constant), an array of keys, or
/// { "keys": [...] }; a key is [time, value] (smooth tangent), [time, value, in, out] or
/// { "time", "value", "inTangent", "outTangent" }. Vector curves take [[time, x, y, z], ...] or
/// { "x": curve, "y": curve, "z": curve }; rotation keys take [[time, x, y, z, w], ...].
/// </summary>
public static class AnimationContent
{
#pragma warning disable CA2255 // the engine assembly registers its own content readers once, at load
    /// <summary>
    /// The runtime invokes this itself, so the method must stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterConverters()
    {
        ContentConverters.Register(typeof(AnimationCurve), static (e, ctx) => ReadCurve(e, ctx));
        ContentConverters.Register(typeof(Vector3Curve), static (e, ctx) => ReadVector3Curve(e, ctx));
        ContentConverters.Register(typeof(QuaternionCurve), static (e, ctx) => ReadQuaternionCurve(e, ctx));
    }

    /// <summary>
    /// A JSON null gives a null curve, not an empty one; ReadVector3Curve replaces that null with a
    /// curve that evaluates to 0.
    /// </summary>
    public static AnimationCurve ReadCurve(JsonElement e, ContentReadContext ctx)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            // One key is enough for a constant, because Evaluate returns a lone key's value at any
            // time.
            case JsonValueKind.Number: return new AnimationCurve(new Keyframe(0f, ctx.ReadFloat(e)));
            case JsonValueKind.Array: return ReadKeys(e, ctx);
            case JsonValueKind.Object:
                // Names are checked before the lookup, so a misspelt field is reported by name and
                // not as missing keys.
                foreach (var p in e.EnumerateObject())
                    if (p.Name != "keys") throw ctx.Fail($"a curve has only \"keys\", not \"{p.Name}\"");
                if (!e.TryGetProperty("keys", out var keys)) throw ctx.Fail("a curve object needs \"keys\"");
                return ReadKeys(keys, ctx);
            default: throw ctx.Fail($"expected a curve (a number, an array of keys or {{ \"keys\": [...] }}), got {Show(e)}");
        }
    }

    static AnimationCurve ReadKeys(JsonElement array, ContentReadContext ctx)
    {
        if (array.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected an array of keys, got {Show(array)}");
        int n = array.GetArrayLength();
        var keys = new Keyframe[n];
        var smooth = new bool[n];
        int i = 0;
        // Starts below any finite time so that the first key passes, even at a negative time.
        // Equal neighbouring times are accepted too.
        float lastTime = float.NegativeInfinity;
        foreach (var k in array.EnumerateArray())
        {
            keys[i] = ReadKey(k, ctx, out smooth[i]);
            if (keys[i].Time < lastTime) throw ctx.Fail($"key {i}: times must not decrease");
            lastTime = keys[i].Time;
            i++;
        }
        // Must wait until the whole array is read, since a slope needs the key after it as well as
        // the one before.
        FillSmoothTangents(keys, smooth);
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Sets smooth only for the two-number array form. An object key that omits its tangents is not
    /// smoothed and keeps the defaults of a new Keyframe.
    /// </summary>
    static Keyframe ReadKey(JsonElement k, ContentReadContext ctx, out bool smooth)
    {
        smooth = false;
        if (k.ValueKind == JsonValueKind.Array)
        {
            int len = k.GetArrayLength();
            // This check also keeps the loop below inside the four-float buffer.
            if (len != 2 && len != 4) throw ctx.Fail($"expected a key [time, value] or [time, value, in, out], got {Show(k)}");
            Span<float> v = stackalloc float[4];
            int j = 0;
            foreach (var x in k.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw ctx.Fail($"expected numbers in a key, got {Show(k)}");
                v[j++] = ctx.ReadFloat(x);
            }
            smooth = len == 2;
            // For a two-number key the last two arguments are placeholders, as FillSmoothTangents
            // overwrites both tangents.
            return new Keyframe(v[0], v[1], v[2], v[3]);
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            var key = new Keyframe();
            bool hasTime = false, hasValue = false;
            foreach (var p in k.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) throw ctx.Fail($"key field \"{p.Name}\": expected a number, got {Show(p.Value)}");
                float f = ctx.ReadFloat(p.Value);
                switch (p.Name)
                {
                    case "time": key.Time = f; hasTime = true; break;
                    case "value": key.Value = f; hasValue = true; break;
                    case "inTangent": key.InTangent = f; break;
                    case "outTangent": key.OutTangent = f; break;
                    default: throw ctx.Fail($"unknown key field \"{p.Name}\"");
                }
            }
            // Flags are needed because a time or value of 0 is valid and looks the same as a field
            // left out.
            if (!hasTime || !hasValue) throw ctx.Fail("a key needs \"time\" and \"value\"");
            return key;
        }
        throw ctx.Fail($"expected a key, got {Show(k)}");
    }

    /// <summary>Keys written without tangents get Catmull-Rom slopes, wrapped when the curve closes on itself.</summary>
    static void FillSmoothTangents(Keyframe[] keys, bool[] smooth)
    {
        int n = keys.Length;
        bool any = false;
        foreach (var s in smooth) any |= s;
        if (!any) return;
        // Keys with written tangents also go in, as neighbours for the slopes. For (0, 0), (1, 2),
        // (2, 2) the middle slope is (2 - 0) / (2 - 0) = 1 and the ends are flat, since first and
        // last values differ.
        var times = new float[n];
        var values = new float[n];
        for (int i = 0; i < n; i++) { times[i] = keys[i].Time; values[i] = keys[i].Value; }
        // Smooth returns keys sorted by time, so auto[i] matches keys[i] only because ReadKeys has
        // already refused decreasing times.
        var auto = AnimationCurve.Smooth(times, values).Keys;
        for (int i = 0; i < n; i++)
            if (smooth[i]) { keys[i].InTangent = auto[i].InTangent; keys[i].OutTangent = auto[i].OutTangent; }
    }

    public static Vector3Curve ReadVector3Curve(JsonElement e, ContentReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Stands in for an axis that is omitted or null: { "y": 1.5 } gives a constant 1.5 on
            // y and 0 on x and z.
            var empty = new AnimationCurve(Array.Empty<Keyframe>());
            AnimationCurve x = empty, y = empty, z = empty;
            foreach (var p in e.EnumerateObject())
            {
                var c = ReadCurve(p.Value, ctx) ?? empty;
                switch (p.Name)
                {
                    case "x": x = c; break;
                    case "y": y = c; break;
                    case "z": z = c; break;
                    default: throw ctx.Fail($"a vector curve has \"x\", \"y\" and \"z\", not \"{p.Name}\"");
                }
            }
            return new Vector3Curve(x, y, z);
        }
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected a vector curve [[time, x, y, z], ...], got {Show(e)}");
        int n = e.GetArrayLength();
        var times = new float[n];
        var points = new Vector3[n];
        int i = 0;
        // One buffer serves all keys; ReadNumbers fills every slot or throws, so no number carries
        // over from the previous key.
        Span<float> v = stackalloc float[4];
        foreach (var k in e.EnumerateArray())
        {
            ReadNumbers(k, v, ctx, "[time, x, y, z]");
            if (i > 0 && v[0] < times[i - 1]) throw ctx.Fail($"key {i}: times must not decrease");
            times[i] = v[0];
            points[i++] = new Vector3(v[1], v[2], v[3]);
        }
        // Packed keys have no place for tangents, so the slopes are left to Vector3Curve.Smooth.
        return Vector3Curve.Smooth(times, points);
    }

    public static QuaternionCurve ReadQuaternionCurve(JsonElement e, ContentReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected rotation keys [[time, x, y, z, w], ...], got {Show(e)}");
        int n = e.GetArrayLength();
        var times = new float[n];
        var values = new Quaternion[n];
        int i = 0;
        Span<float> v = stackalloc float[5];
        foreach (var k in e.EnumerateArray())
        {
            ReadNumbers(k, v, ctx, "[time, x, y, z, w]");
            var q = new Quaternion(v[1], v[2], v[3], v[4]);
            // The limit is on the squared length, so it rejects lengths below about 0.0001, which
            // give no usable direction to normalise. Other values are passed on as written, not
            // normalised here.
            if (q.LengthSquared() < 1e-8f) throw ctx.Fail($"key {i}: a rotation of zero length");
            times[i] = v[0];
            values[i++] = q;
        }
        return new QuaternionCurve(times, values);
    }

    /// <summary>
    /// The length of the span sets how many numbers a key must have, 4 for vectors and 5 for
    /// rotations, and is checked before anything is written.
    /// </summary>
    static void ReadNumbers(JsonElement k, Span<float> into, ContentReadContext ctx, string shape)
    {
        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != into.Length) throw ctx.Fail($"expected a key {shape}, got {Show(k)}");
        int j = 0;
        foreach (var x in k.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw ctx.Fail($"expected a key {shape}, got {Show(k)}");
            into[j++] = ctx.ReadFloat(x);
        }
    }

    static string Show(JsonElement e)
    {
        var raw = e.GetRawText();
        // Caps the text quoted in an error at 40 characters: 41 or more become the first 37 plus
        // three dots.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
