/*
 * Checks the text helpers: cached number texts, readable names, path parts, lenient float parsing,
 * colour to and from hex, and reading a member by its dotted path. Most cases are inline data, one
 * per rule or edge. Holder and Inner are the objects the path reader walks, and a captured log
 * shows what it reports when a path fails.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Utils;

public class StringAndColorTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(4095)]
    [InlineData(12_345)]
    [InlineData(-3)]
    public void A_number_text_is_made_once_and_a_number_sharing_its_slot_gets_its_own(int value)
    {
        var text = ZelNumberText.Of(value);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.Same(text, ZelNumberText.Of(value));
        // Numbers 4096 apart share a slot, such as 7 and 4103. The second must get its own text,
        // and the first must still read correctly when asked for again.
        Assert.Equal((value + 4096).ToString(System.Globalization.CultureInfo.InvariantCulture), ZelNumberText.Of(value + 4096));
        Assert.Equal(text, ZelNumberText.Of(value));
    }

    /// <summary>
    /// A space goes before each capital, so HUD is split into letters. An underscore becomes a
    /// space without raising the next letter, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("levelIndex", "Level Index")]
    [InlineData("item_count", "Item count")]
    [InlineData("level12", "Level 12")]
    [InlineData("HUD", "H U D")]
    [InlineData("a b", "A b")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Nicify(string input, string expected) => Assert.Equal(expected, input.Nicify());

    /// <summary>
    /// A trailing separator is not taken as an empty last name, and the parent then keeps its own.
    /// A path without a separator is its own parent, and the extension is dropped from the name.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "a/b", "c")]
    [InlineData("a/b/c/", "a/b/", "c")]
    [InlineData(@"a\b\c", @"a\b", "c")]
    [InlineData("Levels/Level_01.txt", "Levels", "Level_01")]
    [InlineData("a/b/", "a/", "b")]
    [InlineData("file", "file", "file")]
    [InlineData("x", "x", "x")]
    public void Paths(string path, string parent, string name)
    {
        Assert.Equal(parent, path.Parent());
        Assert.Equal(name, path.FileOrDirectoryName());
    }

    /// <summary>
    /// One disallowed character, be it a sign, an exponent or a space, makes the result 0; the
    /// fallback 9 is for empty text.
    /// </summary>
    [Theory]
    [InlineData("12.5", 12.5f)]
    [InlineData("-1", 0f)]
    [InlineData("1e3", 0f)]
    [InlineData(" 1", 0f)]
    [InlineData("", 9f)]
    public void ToFloat_reads_digits_and_a_point_only(string text, float expected) => Assert.Equal(expected, text.ToFloat(9f));

    [Fact]
    public void Hex_colours()
    {
        Assert.Equal(new Color(1, 128 / 255f, 0), "#FF8000".HexToColor());
        // Alpha comes last. In the short forms each digit is doubled, so F0F reads as FF00FF.
        Assert.Equal(new Color(1, 128 / 255f, 0, 0), "ff800000".HexToColor());
        Assert.Equal(new Color(1, 0, 1, 1), "F0F".HexToColor());
        Assert.Equal(new Color(1, 0, 1, 0), "#F0F0".HexToColor());
        Assert.Throws<FormatException>(() => "#FG0000".HexToColor());
        Assert.Throws<FormatException>(() => "#F0".HexToColor());
    }

    [Fact]
    public void ToHex_and_ToColor()
    {
        // 0.5 * 255 = 127.5, which rounds up to 128, hex 80.
        Assert.Equal("FF8000", new Color(1, 0.5f, 0).ToHex(false));
        Assert.Equal("FF800080", new Color32(255, 128, 0, 128).ToHex(true));
        Assert.Equal(new Color32(255, 128, 0, 255), "#FF8000".ToColor());
        Assert.Equal(new Color32(255, 128, 0, 16), "0x#FF800010".ToColor());
        // Numbers split by spaces are read as 0 to 1 channels; the unreadable fourth leaves alpha
        // at 255.
        Assert.Equal(new Color32(255, 0, 128, 255), "1 0 0.5 x".ToColor());
        // Without the # the digits are not read as hex, and the result is zero in all four
        // channels.
        Assert.Equal(new Color32(0, 0, 0, 0), "FF8000".ToColor());
    }

    [Theory]
    [InlineData("#FF80")]
    [InlineData("#")]
    [InlineData("#FF80GG")]
    public void ToColor_names_bad_hex_text(string aHex)
    {
        var error = Assert.Throws<FormatException>(() => aHex.ToColor());
        Assert.Contains("'" + aHex + "'", error.Message);
    }

    public class Holder
    {
        public Inner Child = new();
        public static int Counter { get; set; } = 7;
    }

    public class Inner
    {
        /// <summary>
        /// Private, to show that the path reader reaches non-public fields.
        /// </summary>
        int hidden = 3;
        public int Value => hidden * 2;
    }

    [Fact]
    public void EvalAsProperty_reads_paths_and_logs_failures()
    {
        using var log = new CapturedLog();
        Assert.Equal(6, "Child.Value".EvalAsProperty<int>(new Holder()));
        Assert.Equal(3, "Child.hidden".EvalAsProperty<int>(new Holder()));
        // With no object given, what precedes the last dot is the type's full name and the rest a
        // static member.
        Assert.Equal(7, (typeof(Holder).FullName + ".Counter").EvalAsProperty<int>());
        Assert.Equal(0, "No.Such.Type.X".EvalAsProperty<int>());
        Assert.StartsWith("[StringExtension] ► EvalAsProperty error (Type No.Such.Type could not be found in any of the domain assemblies)".Replace("[StringExtension]", "<color=#6b854a>StringExtension</color>"),
            log.Single());
        // A failure with logging off still returns the default, and the log keeps its single line
        // from before.
        Assert.Equal(0, "Missing".EvalAsProperty<int>(new Holder(), aLogErrors: false));
        Assert.Single(log.Lines);
    }
}
