using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// Copies the marked public fields of a record to and from the preferences store, one key per field, with a stored
/// form chosen by the field's declared type. Reading passes the current value as the default, so a key missing
/// from the store leaves its field unchanged. Fields of other types are neither written nor read.
/// </summary>
public static class ZelPlayerPrefs
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    // Leading/trailing blanks and sign, decimal point, thousands separators, currency symbol; exponents too, since
    // the float text form writes very small and very large values with one.
    const NumberStyles FloatStyles = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
        | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands
        | NumberStyles.AllowCurrencySymbol | NumberStyles.AllowExponent;

    /// <summary>Writes every marked field of <paramref name="aObject"/>; saving the store is the caller's step.</summary>
    public static void Serialize<T>(T aObject) where T : class
    {
        foreach (var slot in MarkedFields(typeof(T))) slot.Write(aObject);
    }

    /// <summary>
    /// Sets every marked field of <paramref name="aObject"/> from the store. A stored enumeration name that is no
    /// member fails with an <see cref="ArgumentException"/> at that field; the fields after it keep their values.
    /// </summary>
    public static void Deserialize<T>(T aObject) where T : class
    {
        foreach (var slot in MarkedFields(typeof(T))) slot.Read(aObject);
    }

    /// <summary>One marked field and its key: how its value goes to the store and back.</summary>
    abstract class Slot(FieldInfo aField, string aKey)
    {
        public readonly FieldInfo Field = aField;
        public readonly string Key = aKey;
        public abstract void Write(object aObject);
        public abstract void Read(object aObject);
    }

    /// <summary>
    /// A number, flag or text field, read and written through compiled accessors: a record loaded again (the
    /// save record at every screen) boxes nothing.
    /// </summary>
    sealed class TypedSlot<TField> : Slot
    {
        readonly Func<object, TField> _get;
        readonly Action<object, TField> _set;
        readonly Func<string, TField, TField> _load;
        readonly Action<string, TField> _store;

        public TypedSlot(FieldInfo aField, string aKey, Func<string, TField, TField> aLoad, Action<string, TField> aStore) : base(aField, aKey)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(TField), "value");
            var field = Expression.Field(Expression.Convert(target, aField.DeclaringType!), aField);
            _get = Expression.Lambda<Func<object, TField>>(field, target).Compile();
            _set = Expression.Lambda<Action<object, TField>>(Expression.Assign(field, value), target, value).Compile();
            _load = aLoad;
            _store = aStore;
        }

        public override void Write(object aObject) => _store(Key, _get(aObject));
        public override void Read(object aObject) => _set(aObject, _load(Key, _get(aObject)));
    }

    /// <summary>Every stored form through reflection: vectors, colours, enumerations, arrays, and read-only fields.</summary>
    sealed class BoxedSlot(FieldInfo aField, string aKey) : Slot(aField, aKey)
    {
        public override void Write(object aObject)
        {
            var type = Field.FieldType;
            object value = Field.GetValue(aObject);
            if (type == typeof(string)) Preferences.SetString(Key, (string)value ?? "");
            else if (type == typeof(int)) Preferences.SetInt(Key, (int)value);
            else if (type == typeof(float)) Preferences.SetFloat(Key, (float)value);
            else if (type == typeof(bool)) Preferences.SetInt(Key, (bool)value ? 1 : 0);
            else if (type == typeof(Vector2)) Preferences.SetString(Key, Vec2ToStr((Vector2)value));
            else if (type == typeof(Vector3)) Preferences.SetString(Key, Vec3ToStr((Vector3)value));
            else if (type == typeof(Quaternion)) Preferences.SetString(Key, QuatToStr((Quaternion)value));
            else if (type == typeof(Color)) Preferences.SetString(Key, ((Color)value).ToHex(false));
            else if (type.IsEnum) Preferences.SetString(Key, value.ToString());
            else if (type == typeof(float[])) Preferences.SetString(Key, JoinFloats((float[])value));
            else if (type == typeof(int[])) Preferences.SetString(Key, JoinInts((int[])value));
            else if (type == typeof(string[])) Preferences.SetString(Key, JoinStrings((string[])value));
        }

        public override void Read(object aObject)
        {
            var type = Field.FieldType;
            object current = Field.GetValue(aObject);
            object read;
            if (type == typeof(string)) read = Preferences.GetString(Key, (string)current);
            else if (type == typeof(int)) read = Preferences.GetInt(Key, (int)current);
            else if (type == typeof(float)) read = Preferences.GetFloat(Key, (float)current);
            else if (type == typeof(bool)) read = Preferences.GetInt(Key, (bool)current ? 1 : 0) > 0;
            else if (type == typeof(Vector2)) read = StrToVec2(Preferences.GetString(Key, Vec2ToStr((Vector2)current)));
            else if (type == typeof(Vector3)) read = StrToVec3(Preferences.GetString(Key, Vec3ToStr((Vector3)current)));
            else if (type == typeof(Quaternion)) read = StrToQuat(Preferences.GetString(Key, QuatToStr((Quaternion)current)));
            else if (type == typeof(Color)) read = ReadColor(Key, (Color)current);
            else if (type.IsEnum)
            {
                // A missing key leaves the field as it is, also when its value names no single member.
                if (!Preferences.HasKey(Key)) return;
                read = ReadEnum(type, Preferences.GetString(Key, current.ToString()));
            }
            else if (type == typeof(float[])) read = SplitFloats(Preferences.GetString(Key, JoinFloats((float[])current)));
            else if (type == typeof(int[])) read = SplitInts(Preferences.GetString(Key, JoinInts((int[])current)));
            else if (type == typeof(string[])) read = SplitStrings(Preferences.GetString(Key, JoinStrings((string[])current)));
            else return;
            Field.SetValue(aObject, read);
        }
    }

    static Slot SlotFor(FieldInfo aField, string aKey)
    {
        var type = aField.FieldType;
        bool typed = !aField.IsInitOnly;
        // A null string is stored as empty text: the store's file has no form for "no string".
        if (typed && type == typeof(string))
            return new TypedSlot<string>(aField, aKey, static (k, v) => Preferences.GetString(k, v), static (k, v) => Preferences.SetString(k, v ?? ""));
        if (typed && type == typeof(int)) return new TypedSlot<int>(aField, aKey, Preferences.GetInt, Preferences.SetInt);
        if (typed && type == typeof(float)) return new TypedSlot<float>(aField, aKey, Preferences.GetFloat, Preferences.SetFloat);
        if (typed && type == typeof(bool))
            return new TypedSlot<bool>(aField, aKey, static (k, v) => Preferences.GetInt(k, v ? 1 : 0) > 0, static (k, v) => Preferences.SetInt(k, v ? 1 : 0));
        bool stored = type == typeof(string) || type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion) || type == typeof(Color) || type.IsEnum
            || type == typeof(float[]) || type == typeof(int[]) || type == typeof(string[]);
        return stored ? new BoxedSlot(aField, aKey) : null;
    }

    // ---- text forms -----------------------------------------------------------------------------

    /// <summary>
    /// A member's exact name; for a flags enumeration also the combination the writer stores ("Left, Right"), each
    /// part an exact member name. Anything else fails with an <see cref="ArgumentException"/>.
    /// </summary>
    static object ReadEnum(Type aType, string aText)
    {
        if (aText == null || !aText.Contains(',') || !aType.IsDefined(typeof(FlagsAttribute), false)) return ZelEnum.Parse(aType, aText);
        ulong bits = 0;
        foreach (var part in aText.Split(',')) bits |= Bits(ZelEnum.Parse(aType, part.Trim()));
        return Enum.ToObject(aType, bits);
    }

    static ulong Bits(object aMember) => Type.GetTypeCode(Enum.GetUnderlyingType(aMember.GetType())) switch
    {
        TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => Convert.ToUInt64(aMember, CultureInfo.InvariantCulture),
        _ => unchecked((ulong)Convert.ToInt64(aMember, CultureInfo.InvariantCulture)),
    };

    public static string Vec2ToStr(Vector2 aValue) => string.Format(Invariant, "{0} {1}", aValue.X, aValue.Y);

    public static string Vec3ToStr(Vector3 aValue) => string.Format(Invariant, "{0} {1} {2}", aValue.X, aValue.Y, aValue.Z);

    public static string QuatToStr(Quaternion aValue) =>
        string.Format(Invariant, "{0} {1} {2} {3}", aValue.X, aValue.Y, aValue.Z, aValue.W);

    public static Vector2 StrToVec2(string aText)
    {
        var p = aText.Split(' ');
        return p.Length >= 2 ? new Vector2(ParseFloat(p[0]), ParseFloat(p[1])) : Vector2.Zero;
    }

    public static Vector3 StrToVec3(string aText)
    {
        var p = aText.Split(' ');
        return p.Length >= 3 ? new Vector3(ParseFloat(p[0]), ParseFloat(p[1]), ParseFloat(p[2])) : Vector3.Zero;
    }

    public static Quaternion StrToQuat(string aText)
    {
        var p = aText.Split(' ');
        return p.Length >= 4 ? new Quaternion(ParseFloat(p[0]), ParseFloat(p[1]), ParseFloat(p[2]), ParseFloat(p[3])) : Quaternion.Identity;
    }

    /// <summary>Reads a decimal comma as a point; text that does not read is 0.</summary>
    public static float ParseFloat(string aText) =>
        float.TryParse(aText?.Replace(",", "."), FloatStyles, EnUs, out float v) ? v : 0f;

    public static double ParseDouble(string aText) =>
        double.TryParse(aText?.Replace(",", "."), FloatStyles, EnUs, out double v) ? v : 0d;

    // An empty array is stored as empty text and reads back empty (not as one zero element).

    static string JoinFloats(float[] values) => values == null ? "" : string.Join(" ", Array.ConvertAll(values, v => v.ToString(Invariant)));

    static string JoinInts(int[] values) => values == null ? "" : string.Join(" ", Array.ConvertAll(values, v => v.ToString(Invariant)));

    /// <summary>String arrays are stored joined with "|" (elements must not contain "|").</summary>
    static string JoinStrings(string[] values) => values == null ? "" : string.Join("|", values);

    static float[] SplitFloats(string text) => string.IsNullOrEmpty(text) ? Array.Empty<float>() : Array.ConvertAll(text.Split(' '), ParseFloat);

    static int[] SplitInts(string text) =>
        string.IsNullOrEmpty(text) ? Array.Empty<int>() : Array.ConvertAll(text.Split(' '), p => int.TryParse(p, NumberStyles.Integer, Invariant, out int v) ? v : 0);

    static string[] SplitStrings(string text) => string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split('|');

    /// <summary>
    /// Colours are stored as "RRGGBB" (alpha is not stored). A missing key leaves the field exactly as it was; a stored
    /// colour keeps the field's alpha; text that is no hex colour leaves the field unchanged.
    /// </summary>
    static Color ReadColor(string key, Color current)
    {
        if (!Preferences.HasKey(key)) return current;
        var text = Preferences.GetString(key, current.ToHex(false));
        try
        {
            var stored = text.Contains(' ') ? text.ToColor().ToColor() : text.HexToColor();
            return stored.WithAlpha(current.A);
        }
        catch (FormatException) { return current; }
    }

    // ---- the marked fields of a record type -----------------------------------------------------

    static readonly Dictionary<Type, Slot[]> _fieldsByType = new();

    /// <summary>Public instance fields of the declared type, in declaration order, that carry the marker.</summary>
    static Slot[] MarkedFields(Type type)
    {
        lock (_fieldsByType)
        {
            if (_fieldsByType.TryGetValue(type, out var known)) return known;
            var list = new List<Slot>();
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            Array.Sort(fields, (a, b) => DeclarationRank(a).CompareTo(DeclarationRank(b)));
            foreach (var f in fields)
                if (f.GetCustomAttribute<PlayerPrefsAttribute>(true) is { } marker && SlotFor(f, marker.Key) is { } slot) list.Add(slot);
            return _fieldsByType[type] = list.ToArray();
        }
    }

    // Base-class fields first, then by metadata order within a class.
    static (int, int) DeclarationRank(FieldInfo f)
    {
        int depth = 0;
        for (var t = f.DeclaringType.BaseType; t != null; t = t.BaseType) depth++;
        return (depth, f.MetadataToken);
    }
}
