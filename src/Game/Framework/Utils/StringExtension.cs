using System.Globalization;
using System.Reflection;
using System.Text;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>String, path and hex helpers. <see cref="Nicify"/> shares one builder: main thread only.</summary>
public static class StringExtension
{
    static readonly StringBuilder _stringBuilder = new(64);

    public static bool IsNullOrEmpty(this string aStr, bool aTrimSpaces = false) =>
        aStr == null || (aTrimSpaces ? aStr.Trim().Length : aStr.Length) == 0;

    /// <summary>The value of one hex digit, either case; any other character is an error.</summary>
    public static int HexToInt(this char aChar) => aChar switch
    {
        >= '0' and <= '9' => aChar - '0',
        >= 'a' and <= 'f' => aChar - 'a' + 10,
        >= 'A' and <= 'F' => aChar - 'A' + 10,
        _ => throw new FormatException("'" + aChar + "' is not a hex digit."),
    };

    /// <summary>"#RRGGBB[AA]" or the short "#RGB[A]" (the "#" optional) as a colour; alpha is 1 unless given.</summary>
    public static Color HexToColor(this string aHex)
    {
        if (aHex == null) throw new FormatException("No hex colour text.");
        var hex = aHex.StartsWith('#') ? aHex[1..] : aHex;
        if (hex.Length < 3) throw new FormatException("'" + aHex + "' is too short for a hex colour.");
        if (hex.Length > 5)
        {
            float alpha = hex.Length == 8 ? Pair(hex[6], hex[7]) : 1f;
            return new Color(Pair(hex[0], hex[1]), Pair(hex[2], hex[3]), Pair(hex[4], hex[5]), alpha);
        }
        float a = hex.Length == 4 ? Pair(hex[3], hex[3]) : 1f;
        return new Color(Pair(hex[0], hex[0]), Pair(hex[1], hex[1]), Pair(hex[2], hex[2]), a);
    }

    static float Pair(char high, char low) => (high.HexToInt() * 16 + low.HexToInt()) / 255f;

    /// <summary>An identifier as words: levelIndex → "Level Index", item_count → "Item count", level12 → "Level 12".</summary>
    public static string Nicify(this string aStr)
    {
        if (string.IsNullOrEmpty(aStr)) return "";
        var sb = _stringBuilder;
        sb.Clear();
        sb.Append(char.ToUpperInvariant(aStr[0]));
        for (int i = 1; i < aStr.Length; i++)
        {
            char ch = aStr[i], prev = aStr[i - 1];
            if (ch == ' ') { sb.Append(' '); continue; }
            if (ch == '_') { sb.Append(' '); continue; }
            bool afterBreak = prev == '_' || prev == ' ';
            if ((char.IsUpper(ch) && !afterBreak) || (char.IsDigit(ch) && !afterBreak && !char.IsDigit(prev))) sb.Append(' ');
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>Digits and one decimal point only (no sign, spaces or exponent); other text reads as 0.</summary>
    public static float ToFloat(this string aStr, float aDefaultValue = 0f)
    {
        if (string.IsNullOrEmpty(aStr)) return aDefaultValue;
        return float.TryParse(aStr, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    public static int LastIndexOfAnySlash(this string aStr)
    {
        int i = aStr.LastIndexOf('/');
        return i >= 0 ? i : aStr.LastIndexOf('\\');
    }

    /// <summary>The parent directory: a/b/c → a/b, a/b/c/ → a/b/.</summary>
    public static string Parent(this string aDir)
    {
        if (aDir.Length <= 1) return aDir;
        char sep = aDir.Contains('/') ? '/' : '\\';
        int i = aDir.LastIndexOf(sep);
        if (i < 0) return aDir;
        if (i == aDir.Length - 1)
        {
            int before = aDir.LastIndexOf(sep, i - 1);
            return before < 0 ? aDir : aDir[..(before + 1)];
        }
        return aDir[..i];
    }

    /// <summary>The last path part without its extension: Levels/Level_01.txt → Level_01, a/b/ → b.</summary>
    public static string FileOrDirectoryName(this string aPath)
    {
        if (aPath.Length < 2) return aPath;
        int s = aPath.LastIndexOfAnySlash();
        int d = aPath.LastIndexOf('.');
        if (d >= 0 && d > s) aPath = aPath[..d];
        if (s >= 0 && s == aPath.Length - 1)
        {
            aPath = aPath[..s];
            s = aPath.LastIndexOfAnySlash();
        }
        return s >= 0 ? aPath[(s + 1)..] : aPath;
    }

    /// <summary>
    /// Reads a value by a dotted path: members of <paramref name="aObj"/>, or, without an object, a static member of
    /// the type named by all parts but the last. Failures are logged (when asked) and give the default.
    /// </summary>
    public static T EvalAsProperty<T>(this string aStr, object aObj = null, bool aLogErrors = true)
    {
        try
        {
            var parts = aStr.Split('.');
            const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            object current;
            if (aObj != null)
            {
                current = aObj;
                foreach (var part in parts) current = ReadMember(current.GetType(), current, part, instance);
            }
            else
            {
                string typeName = string.Join(".", parts, 0, parts.Length - 1);
                var type = FindType(typeName)
                    ?? throw new TypeLoadException("Type " + typeName + " could not be found in any of the domain assemblies");
                current = ReadMember(type, null, parts[^1], statics);
            }
            return current == null ? default : (T)current;
        }
        catch (Exception e)
        {
            if (aLogErrors) A.Error("EvalAsProperty error (" + e.Message + ")\n" + e.StackTrace, "StringExtension");
            return default;
        }
    }

    static object ReadMember(Type type, object target, string name, BindingFlags flags)
    {
        var property = type.GetProperty(name, flags);
        if (property != null) return property.GetValue(target, null);
        var field = type.GetField(name, flags) ?? throw new MissingMemberException(type.Name, name);
        return field.GetValue(target);
    }

    static Type FindType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(name);
            if (type != null) return type;
        }
        return null;
    }
}
