using System.Globalization;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>Colours as text: upper-case hex without "#", and back from "#" hex or four 0–1 numbers.</summary>
public static class ColorExtension
{
    public static string ToHex(this Color32 aColor, bool aIncludeAlpha = false) =>
        aIncludeAlpha
            ? aColor.r.ToString("X2") + aColor.g.ToString("X2") + aColor.b.ToString("X2") + aColor.a.ToString("X2")
            : aColor.r.ToString("X2") + aColor.g.ToString("X2") + aColor.b.ToString("X2");

    /// <summary>The flag is required: without it the engine's own <see cref="Color.ToHex()"/> (always with alpha) is called.</summary>
    public static string ToHex(this Color aColor, bool aIncludeAlpha) => Color32.From(aColor).ToHex(aIncludeAlpha);

    /// <summary>
    /// Text with a "#" is read as hex (every "0x" and "#" removed; alpha only from exactly eight digits). Other text
    /// is split at spaces and needs four 0–1 numbers (an unreadable one counts as 1); fewer parts give (0, 0, 0, 0).
    /// </summary>
    public static Color32 ToColor(this string aHex)
    {
        if (aHex.Contains('#'))
        {
            var hex = aHex.Replace("0x", "").Replace("#", "");
            // Named like a bad content field, not an index error from deep inside the parse.
            if (hex.Length < 6) throw new FormatException("'" + aHex + "' is too short for a hex colour (RRGGBB or RRGGBBAA).");
            foreach (char ch in hex)
                if (!char.IsAsciiHexDigit(ch)) throw new FormatException("'" + aHex + "' is not a hex colour: '" + ch + "' is not a hex digit.");
            byte alpha = hex.Length == 8 ? HexByte(hex, 6) : (byte)255;
            return new Color32(HexByte(hex, 0), HexByte(hex, 2), HexByte(hex, 4), alpha);
        }
        var parts = aHex.Split(' ');
        if (parts.Length < 4) return new Color32(0, 0, 0, 0);
        return Color32.From(new Color(Unit(parts[0]), Unit(parts[1]), Unit(parts[2]), Unit(parts[3])));
    }

    static byte HexByte(string hex, int at) => (byte)(hex[at].HexToInt() * 16 + hex[at + 1].HexToInt());

    static float Unit(string part) => float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 1f;

    public static Color SetAlpha(this Color aColor, float aAlpha) => new(aColor.R, aColor.G, aColor.B, aAlpha);
}
