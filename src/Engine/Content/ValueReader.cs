/*
 * Converts parsed content JSON into the objects that authored fields hold, recursing on the
 * field's type. ReadFields walks the keys of a JSON object, finds the matching field on the
 * target, has Read convert the value, checks it and stores it. Read picks a branch by type, and
 * arrays, lists and nested data call back into Read or ReadFields for their parts. The state they
 * share is the ContentReadContext, whose Field holds the path of the value being read: each level
 * extends it and puts it back on success. A bad value throws at once, and fields already set on
 * the target keep their new values.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>Turns one JSON value into a value of a field's type, strictly: a value of the wrong kind is an error.</summary>
internal static class ValueReader
{
    public static object Read(JsonElement e, Type type, ContentReadContext ctx)
    {
        // Converters are asked before the null test, so a converter also receives JSON null and
        // can take over a type that has a branch below.
        if (ContentConverters.TryGet(type, out var converter)) return converter(e, ctx);

        var nullable = Nullable.GetUnderlyingType(type);
        // An int? field reads null as null and 5 through the int branch; boxing drops the Nullable
        // wrapper, so the result still fits the field.
        if (nullable != null) return e.ValueKind == JsonValueKind.Null ? null : Read(e, nullable, ctx);
        // Null is settled here for the branches below: a reference type gets null, so a null list
        // stays null and does not become empty, while a value type fails.
        if (e.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw ctx.Fail($"expected {KindOf(type)}, got null") : null;

        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(ctx, "a string", e);
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(ctx, "true or false", e),
            };
        if (type.IsEnum) return ReadEnum(e, type, ctx);
        // IsPrimitive is false for decimal, hence the second test. It is true for char and the
        // native integers, which ReadNumber then refuses.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type, ctx);
        if (type == typeof(Vector2)) { var v = Floats(e, 2, ctx, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(e, 3, ctx, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(e, 4, ctx, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Rotations are authored as three angles, so an array with the four components of a
        // quaternion fails the length test.
        if (type == typeof(Quaternion)) { var v = Floats(e, 3, ctx, "Euler angles [x, y, z]"); return Rotations.FromEuler(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ReadColor(e, ctx);
        if (type.IsArray) return ReadArray(e, type, ctx);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, ctx);
        // Assets, objects and components are looked up by path; only types that pass these tests
        // by can be built in place as data.
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAsset(e, type, ctx);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(e, type, ctx);
        if (AuthoredFields.IsData(type)) return ReadData(e, type, ctx);
        throw ctx.Fail($"fields of type {type.Name} cannot be set from content");
    }

    static string Show(JsonElement e) => ContentReadContext.Show(e);

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand in a conditional
    /// or switch expression and the compiler sees that the path ends.
    /// </summary>
    static ContentException Expected(ContentReadContext ctx, string what, JsonElement got) =>
        ctx.Fail($"expected {what}, got {ContentReadContext.Show(got)}");

    /// <summary>
    /// Words the message for a null given to a value type. bool is itself primitive, so it has to
    /// be tested before the number case.
    /// </summary>
    static string KindOf(Type t) =>
        t == typeof(bool) ? "true or false"
        : t.IsEnum ? "a member of " + t.Name
        : t.IsPrimitive ? "a number"
        : "a value of type " + t.Name;

    static object ReadNumber(JsonElement e, Type type, ContentReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, IsInteger(type) ? "an integer" : "a number", e);
        if (type == typeof(float)) return ctx.ReadFloat(e);
        if (type == typeof(double)) return ctx.ReadDouble(e);
        if (type == typeof(decimal)) return e.TryGetDecimal(out var d) ? d : throw ctx.Fail($"{Show(e)} is out of range for a decimal");
        if (!IsInteger(type)) throw ctx.Fail($"fields of type {type.Name} cannot be set from content");
        // TryGetInt64 refuses fractions and values outside long; ulong has its own call because
        // its upper half does not fit in a long.
        bool ok = type == typeof(ulong) ? e.TryGetUInt64(out _) : e.TryGetInt64(out _);
        if (!ok) throw Expected(ctx, "an integer", e);
        try
        {
            // ChangeType narrows to the exact field type and throws on overflow: 300 for a byte
            // passes the long test above, then fails here as out of range for Byte.
            return type == typeof(ulong) ? e.GetUInt64() : Convert.ChangeType(e.GetInt64(), type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw ctx.Fail($"{e.GetRawText()} is out of range for {type.Name}"); }
    }

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

    static object ReadEnum(JsonElement e, Type type, ContentReadContext ctx)
    {
        // A number is not compared with the declared members, so a combination of flags can be
        // written as its sum.
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt64(out long n) ? Enum.ToObject(type, n) : throw Expected(ctx, "an integer", e);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            // Enum.TryParse also accepts digits in a string, so "3" is turned away here; numbers
            // must be written as JSON numbers. Names are case-sensitive.
            bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-');
            if (!numeric && Enum.TryParse(type, s, false, out var value)) return value;
        }
        throw Expected(ctx, "one of " + string.Join(", ", Enum.GetNames(type)), e);
    }

    static float[] Floats(JsonElement e, int count, ContentReadContext ctx, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Expected(ctx, shape, e);
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Reports the whole array and the expected shape, not just the faulty item.
            if (item.ValueKind != JsonValueKind.Number) throw Expected(ctx, shape, e);
            result[i++] = ctx.ReadFloat(item);
        }
        return result;
    }

    static object ReadColor(JsonElement e, ContentReadContext ctx)
    {
        const string shape = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            // The leading # is required here, before the parser is asked.
            if (s.StartsWith('#') && Color.TryParseHex(s, out var c)) return c;
            throw Expected(ctx, shape, e);
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = Floats(e, e.GetArrayLength(), ctx, shape);
            // Three components mean an opaque colour: [1, 0, 0] gets alpha 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Expected(ctx, shape, e);
    }

    static object ReadArray(JsonElement e, Type type, ContentReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, "an array", e);
        var elem = type.GetElementType();
        var array = Array.CreateInstance(elem, e.GetArrayLength());
        var field = ctx.Field;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Errors name the element: under "Points" the second item is "Points[1]". The path is
            // built from the saved name, otherwise indexes would pile up as "Points[0][1]".
            ctx.Field = $"{field}[{i}]";
            // Arguments are evaluated left to right, so the item is read before i moves on.
            array.SetValue(Read(item, elem, ctx), i++);
        }
        ctx.Field = field;
        return array;
    }

    static object ReadList(JsonElement e, Type type, ContentReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, "an array", e);
        var elem = type.GetGenericArguments()[0];
        // The number passed is the list's capacity, not its count: the list starts empty and is
        // filled by Add.
        var list = (IList)Activator.CreateInstance(type, e.GetArrayLength());
        var field = ctx.Field;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Field = $"{field}[{i++}]";
            list.Add(Read(item, elem, ctx));
        }
        ctx.Field = field;
        return list;
    }

    static object ReadAsset(JsonElement e, Type type, ContentReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, "a resource path", e);
        var path = e.GetString();
        if (!ctx.Library.ResourceExists(path)) throw ctx.Fail($"asset \"{path}\" does not exist");
        // Loaded as plain Asset so that a mismatch is found on the next line, where the message
        // can name the type actually loaded.
        var asset = ctx.Library.Load(path, typeof(Asset));
        return type.IsInstanceOfType(asset) ? asset : throw ctx.Fail($"\"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
    }

    /// <summary>An object path in the file, or { "template": path } for a template's prototype.</summary>
    static object ReadReference(JsonElement e, Type type, ContentReadContext ctx)
    {
        SceneObject target;
        string shown;
        // The object must hold "template" and nothing else; with a further key it falls through to
        // the error at the end.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var tp) && CountProperties(e) == 1)
        {
            if (tp.ValueKind != JsonValueKind.String) throw Expected(ctx, "a template resource path", tp);
            shown = tp.GetString();
            if (!ctx.Library.ResourceExists(shown)) throw ctx.Fail($"template \"{shown}\" does not exist");
            target = ctx.Library.LoadTemplate(shown);
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            shown = e.GetString();
            // Without a scope there are no objects for a path to start from, so only the template
            // form works.
            if (ctx.Scope == null) throw ctx.Fail($"an asset cannot refer to the object \"{shown}\"; write {{ \"template\": \"...\" }}");
            target = ctx.Scope.Find(shown);
            if (target == null) throw ctx.Fail($"no object at \"{shown}\"");
        }
        else throw Expected(ctx, "an object path or { \"template\": \"...\" }", e);

        if (type == typeof(SceneObject)) return target;
        // A component field names the object that carries the component; the component is then
        // picked by the field's type.
        return target.GetComponent(type) ?? throw ctx.Fail($"object \"{shown}\" has no {type.Name}");
    }

    /// <summary>
    /// Runs the check named by the attribute and returns its text for what was expected, or null
    /// when the value passes. The method is sought on the declaring type because reflection does
    /// not return a base class's private statics through a subclass.
    /// </summary>
    static string Fault(System.Reflection.FieldInfo f, AuthoredCheckAttribute check, object value)
    {
        const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var method = f.DeclaringType!.GetMethod(check.Method, Static)
            ?? throw new InvalidOperationException($"{f.DeclaringType.Name}.{f.Name}: no static method {check.Method} to check it");
        return (string)method.Invoke(null, [value]);
    }

    /// <summary>
    /// Repeated keys count separately, so an object with "template" twice gives 2 and is not taken
    /// as a reference.
    /// </summary>
    static int CountProperties(JsonElement e)
    {
        int n = 0;
        foreach (var _ in e.EnumerateObject()) n++;
        return n;
    }

    static object ReadData(JsonElement e, Type type, ContentReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, "an object of " + type.Name, e);
        var actual = type;
        // "type" picks a subclass unless the data has a field of that name.
        bool picksType = e.TryGetProperty("type", out var typeName) && AuthoredFields.Find(type, "type") == null;
        if (picksType)
        {
            if (typeName.ValueKind != JsonValueKind.String) throw Expected(ctx, "a type name", typeName);
            if (!TypeRegistry.TryResolve(typeName.GetString(), out actual, out var error)) throw ctx.Fail(error);
            if (!type.IsAssignableFrom(actual)) throw ctx.Fail($"{actual.Name} is not a {type.Name}");
        }
        // Tested after the subclass is picked, so a field of an abstract type is fine as long as
        // "type" names a concrete one.
        if (actual.IsAbstract) throw ctx.Fail($"{actual.Name} is abstract; name a subclass with \"type\"");
        object value;
        // Needs a parameterless constructor for classes; fields missing from the JSON keep the
        // values it gave them. An exception thrown inside the constructor arrives wrapped, hence
        // the inner message.
        try { value = Activator.CreateInstance(actual); }
        catch (Exception ex) { throw ctx.Fail($"cannot create {actual.Name}: {ex.InnerException?.Message ?? ex.Message}", ex); }
        // A struct stays in its box as object here, so the fields are set on the very copy that is
        // returned.
        ReadFields(e, value, ctx, skipType: picksType);
        return value;
    }

    /// <summary>Sets the authored fields named in a JSON object; nested field names are appended to the current field.</summary>
    internal static void ReadFields(JsonElement obj, object target, ContentReadContext ctx, bool skipType, string skipAlso = null)
    {
        // Uses the runtime type, so fields of a subclass picked by "type" are found too.
        var type = target.GetType();
        var field = ctx.Field;
        foreach (var p in obj.EnumerateObject())
        {
            if (skipType && p.Name == "type") continue;
            if (skipAlso != null && p.Name == skipAlso) continue;
            // Nested data gives dotted paths: "Speed" inside "Motor" becomes "Motor.Speed", and a
            // null path starts with the bare name.
            ctx.Field = field == null ? p.Name : field + "." + p.Name;
            var f = AuthoredFields.Find(type, p.Name);
            if (f == null) throw ctx.Fail($"{type.Name} has no authored field \"{p.Name}\"");
            var value = Read(p.Value, f.FieldType, ctx);
            // The range applies only to values that convert to a number, so a null in a nullable
            // field skips it, as does a list.
            if (f.GetCustomAttributes(typeof(AuthoredRangeAttribute), true) is [AuthoredRangeAttribute range] && value is IConvertible number
                && !range.Allows(number.ToDouble(System.Globalization.CultureInfo.InvariantCulture)))
                throw ctx.Fail($"expected a number {range.Describe()}, got {Show(p.Value)}");
            if (value is Vector2 pair && pair.X > pair.Y && f.IsDefined(typeof(AuthoredOrderedRangeAttribute), true))
                throw ctx.Fail($"expected a range [min, max] with min at most max, got {Show(p.Value)}");
            if (f.GetCustomAttributes(typeof(AuthoredCheckAttribute), true) is [AuthoredCheckAttribute check] && Fault(f, check, value) is string expected)
                throw ctx.Fail($"expected {expected}, got {Show(p.Value)}");
            // Stored only after the checks above have passed; if a key is repeated, the last value
            // stays.
            f.SetValue(target, value);
        }
        ctx.Field = field;
    }
}
