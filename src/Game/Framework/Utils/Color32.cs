/*
 * Stores a colour as four bytes, converts it to and from the engine's float colour, and compares
 * by value over all four channels, alpha included.
 */
namespace Zelkova;

/// <summary>A colour with 8-bit channels, the form colours take as hex text.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte aR, byte aG, byte aB, byte aA) { r = aR; g = aG; b = aB; a = aA; }

    public static Color32 From(Lanternfall.Engine.Color aColor) => new(B8(aColor.R), B8(aColor.G), B8(aColor.B), B8(aColor.A));

    public Lanternfall.Engine.Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Clamping first keeps out-of-range channels from wrapping in the byte cast: 1.2 gives 255 and
    /// −0.1 gives 0, while 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    static byte B8(float f) => (byte)MathF.Round(System.Math.Clamp(f, 0f, 1f) * 255f);

    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"({r}, {g}, {b}, {a})";
}
